using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Audio;

/// <summary>
/// Names a sound that matters for a player who cannot hear it: while its source plays (and loud
/// enough to notice), the subtitles show "[the bell rings]", with where it comes from when it is
/// placed in the world and not ahead ("[a train horn, from the left]"). Put it beside the source
/// in the prefab of the thing that makes the sound. A sound that moves away may be named so
/// (<see cref="leaving"/>: "a train is going away" rather than "coming").
/// </summary>
public sealed class SoundCaption : Component
{
    private static readonly List<SoundCaption> _enabled = [];

    /// <summary>The source whose sound this names; the object's own when not given.</summary>
    public AudioSource? source;

    /// <summary>What is heard, without brackets: "the bell rings".</summary>
    public LocalizationString? caption;

    /// <summary>What is heard while the source moves away from the player; the caption when not given.</summary>
    public LocalizationString? leaving;

    /// <summary>The words for where it comes from ("from the left"); without them the caption has no direction.</summary>
    public LocalizationString? left;
    public LocalizationString? right;
    public LocalizationString? behind;

    /// <summary>Seconds a caption stays at least, so a short sound can still be read.</summary>
    public float holdSeconds = 2f;

    /// <summary>The share of its full level below which a far sound is not named (its distance fall-off and volume).</summary>
    public float minimumLevel = 0.1f;

    // Degrees past a boundary (45° and 135° off the view) before the named side changes, so a
    // sound near one does not flicker between two words.
    private const float Hysteresis = 10f;
    // Metres a second of change in distance that count as coming nearer or going away.
    private const float MovingSpeed = 0.5f;

    private float _shownFor = -1f;
    private float _lastDistance = -1f;
    private string? _what;
    private string? _where;
    private string _words = "";

    /// <summary>The captions that are switched on, in the order they were.</summary>
    public static IReadOnlyList<SoundCaption> SwitchedOn => _enabled;

    /// <summary>The caption is shown now.</summary>
    public bool Showing => _shownFor >= 0f;

    /// <summary>Seconds since the caption began to show (-1 while it does not).</summary>
    public float ShownSeconds => _shownFor;

    public CaptionDirection Direction { get; private set; }

    public bool Leaving { get; private set; }

    /// <summary>Metres from the player's ears, as last seen.</summary>
    public float Distance { get; private set; }

    internal static void ResetClassWideState() => _enabled.Clear();

    protected override void Awake()
    {
        if (!source.IsPresent()) source = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable()
    {
        _enabled.Remove(this);
        _shownFor = -1f;
        _lastDistance = -1f;
    }

    protected override void LateUpdate()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        var listener = Engine.Rendering.MainCamera?.Transform;
        var heard = source.IsPresent() && source.IsPlaying && !source.Mute && Level(source, listener) >= minimumLevel;
        if (heard) _shownFor = Math.Max(_shownFor, 0f) + dt;
        else if (_shownFor >= 0f) _shownFor = _shownFor + dt < holdSeconds ? _shownFor + dt : -1f;
        if (listener is null || !source.IsPresent()) return;

        var offset = source.Transform.Position - listener.Position;
        Distance = offset.Length();
        if (_lastDistance >= 0f && dt > 0f)
        {
            var speed = (Distance - _lastDistance) / dt;
            if (speed > MovingSpeed) Leaving = true;
            else if (speed < -MovingSpeed) Leaving = false;
        }
        _lastDistance = Distance;
        Direction = DirectionOf(offset, listener.Forward, Direction);
    }

    /// <summary>The caption's words now, in the current language, in brackets; empty while it is not shown.</summary>
    public string Words()
    {
        if (!Showing) return "";
        var what = (Leaving && leaving is not null ? leaving : caption)?.GetValue;
        if (string.IsNullOrEmpty(what)) return "";
        var where = (source.IsPresent() && source.SpatialBlend > 0f ? Direction : CaptionDirection.Ahead) switch
        {
            CaptionDirection.Left => left?.GetValue,
            CaptionDirection.Right => right?.GetValue,
            CaptionDirection.Behind => behind?.GetValue,
            _ => null,
        };
        // Made again only when a part changed: a caption that stays costs nothing a frame.
        if (!ReferenceEquals(what, _what) || !ReferenceEquals(where, _where))
        {
            _what = what;
            _where = where;
            _words = string.IsNullOrEmpty(where) ? $"[{what}]" : $"[{what}, {where}]";
        }
        return _words;
    }

    /// <summary>
    /// Where an offset lies seen along a view direction, on the ground's plane (looking up or down
    /// changes nothing); a side is kept until the offset is clearly past the boundary.
    /// </summary>
    public static CaptionDirection DirectionOf(Vector3 offset, Vector3 forward, CaptionDirection previous)
    {
        var ahead = new Vector2(forward.X, forward.Z);
        var to = new Vector2(offset.X, offset.Z);
        if (ahead.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return previous;
        ahead = Vector2.Normalize(ahead);
        // +X is right of +Z in this world: the right-hand side of a view along (x, z) is (z, -x).
        var side = Vector2.Dot(to, new Vector2(ahead.Y, -ahead.X));
        var front = Vector2.Dot(to, ahead);
        var angle = MathF.Atan2(side, front) * 180f / MathF.PI;
        var fresh = Of(angle);
        if (fresh == previous) return fresh;
        // Only a clear move past a boundary counts: the angle must also be a side's with the slack taken off.
        var nearer = Of(angle - Hysteresis);
        var farther = Of(angle + Hysteresis);
        return nearer == previous || farther == previous ? previous : fresh;
    }

    private static CaptionDirection Of(float angle)
    {
        if (angle > 180f) angle -= 360f;
        if (angle <= -180f) angle += 360f;
        var size = MathF.Abs(angle);
        if (size <= 45f) return CaptionDirection.Ahead;
        if (size >= 135f) return CaptionDirection.Behind;
        return angle > 0f ? CaptionDirection.Right : CaptionDirection.Left;
    }

    /// <summary>The share of its full level at which the listener hears a source: its volume and its fall-off with distance.</summary>
    private static float Level(AudioSource source, Transform? listener)
    {
        if (source.SpatialBlend <= 0f || listener is null) return source.Volume;
        var distance = Vector3.Distance(source.Transform.Position, listener.Position);
        var min = Math.Max(source.MinDistance, 0.01f);
        var falloff = distance <= min ? 1f : min / Math.Min(distance, Math.Max(source.MaxDistance, min));
        return source.Volume * (1f + (falloff - 1f) * source.SpatialBlend);
    }
}
