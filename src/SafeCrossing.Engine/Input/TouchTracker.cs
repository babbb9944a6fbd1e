using System.Numerics;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// Turns the fingers down in each frame into touches with phases: new fingers begin, fingers
/// that moved or stayed report so, fingers gone report their end for one frame.
/// </summary>
internal sealed class TouchTracker(TouchSource source)
{
    private readonly List<(int Id, Vector2 Position)> _live = [];
    private readonly List<int> _arrivals = [];

    public bool IsEmpty => _live.Count == 0;

    /// <summary>Forgets every finger without reporting an end.</summary>
    public void Clear() => _live.Clear();

    public void Advance(Dictionary<int, Vector2> fingers, List<Touch> into)
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var (id, last) = _live[i];
            if (fingers.TryGetValue(id, out var now))
            {
                var delta = now - last;
                into.Add(new Touch(id, now, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, source));
                _live[i] = (id, now);
            }
            else
            {
                into.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended, source));
                _live.RemoveAt(i--);
            }
        }
        // Fingers that arrived since the last frame go last, in id order so a replay is identical.
        _arrivals.Clear();
        foreach (var id in fingers.Keys)
        {
            if (!IsLive(id)) _arrivals.Add(id);
        }
        _arrivals.Sort();
        foreach (var id in _arrivals)
        {
            var position = fingers[id];
            into.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began, source));
            _live.Add((id, position));
        }
    }

    private bool IsLive(int id)
    {
        foreach (var (liveId, _) in _live)
        {
            if (liveId == id) return true;
        }
        return false;
    }
}
