namespace SafeCrossing.Engine.Objects;

/// <summary>
/// Tells whether a transform's world pose may have changed since the last look: it remembers the
/// line of ancestors and each one's version. Lets a component keep a world-space result until
/// its object or an ancestor moves, turns, scales or is re-parented. Allocates only when the line
/// grows deeper than before.
/// </summary>
public sealed class TransformWatch
{
    private Transform?[] _chain = [];
    private int[] _versions = [];
    private int _length = -1;

    /// <summary>True when <paramref name="transform"/> or an ancestor changed since the last call (always on the first); then remembers the current state.</summary>
    public bool Changed(Transform transform)
    {
        if (Same(transform)) return false;
        Remember(transform);
        return true;
    }

    /// <summary>Forgets what was seen, so the next look reports a change.</summary>
    public void Reset() => _length = -1;

    private bool Same(Transform transform)
    {
        if (_length < 0) return false;
        var i = 0;
        for (var t = transform; t is not null; t = t.Parent, i++)
        {
            if (i >= _length || !ReferenceEquals(_chain[i], t) || _versions[i] != t.Version) return false;
        }
        return i == _length;
    }

    private void Remember(Transform transform)
    {
        var depth = 0;
        for (var t = transform; t is not null; t = t.Parent) depth++;
        if (_chain.Length < depth)
        {
            _chain = new Transform?[depth];
            _versions = new int[depth];
        }
        var i = 0;
        for (var t = transform; t is not null; t = t.Parent, i++)
        {
            _chain[i] = t;
            _versions[i] = t.Version;
        }
        for (var j = depth; j < _length; j++) _chain[j] = null;
        _length = depth;
    }
}
