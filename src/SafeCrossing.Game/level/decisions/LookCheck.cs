using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// Watches where the main camera actually points and remembers when the player last looked far
/// enough along the track to each side. It reads the real view, whatever turned it (drag, keys,
/// stick, head motion, autoplay), so a decision can ask "did they look both ways just now?".
/// </summary>
public sealed class LookCheck : Component
{
    /// <summary>The name in the log: <c>Look check "id": ...</c>.</summary>
    public string id = "";

    /// <summary>A point far along the track to the left, and one to the right; the player looks towards them.</summary>
    public Transform? left;
    public Transform? right;

    /// <summary>How close to a side the view must come, in degrees, sideways (up and down do not matter).</summary>
    public float withinDegrees = 30f;

    /// <summary>How long ago a look may be and still count, in seconds.</summary>
    public float recentSeconds = 15f;

    /// <summary>Lines that say which side was missed, and what to do.</summary>
    public LocalizationAudioClip? missedLeftLine;
    public LocalizationAudioClip? missedRightLine;
    public LocalizationAudioClip? missedBothLine;

    private float _clock;
    private float? _leftAt, _rightAt;

    /// <summary>Seconds of game time this check has watched (its own clock, so a test can step it).</summary>
    public float Clock => _clock;

    protected override void LateUpdate()
    {
        _clock += Engine.Time.DeltaTime;
        var camera = CameraCache.Main;
        if (!camera.IsPresent()) return;
        var eye = camera.Transform;
        if (IsLookingAt(eye, left)) _leftAt = _clock;
        if (IsLookingAt(eye, right)) _rightAt = _clock;
    }

    /// <summary>Whether each side was looked along within the last <see cref="recentSeconds"/>.</summary>
    public LookResult Result() => new(Recent(_leftAt), Recent(_rightAt));

    /// <summary>Evaluates the check now and writes its one log line.</summary>
    public LookResult Report()
    {
        var result = Result();
        Log.Info($"Look check \"{id}\": left {Word(result.LeftOk)}, right {Word(result.RightOk)}");
        return result;
    }

    /// <summary>The line for what was missed, or null when nothing was.</summary>
    public LocalizationAudioClip? LineFor(LookResult result) => (result.LeftOk, result.RightOk) switch
    {
        (true, true) => null,
        (false, false) => missedBothLine ?? missedLeftLine ?? missedRightLine,
        (false, true) => missedLeftLine ?? missedBothLine,
        (true, false) => missedRightLine ?? missedBothLine,
    };

    /// <summary>Forgets the looks so far: the next choice needs fresh ones.</summary>
    public void Forget() => _leftAt = _rightAt = null;

    /// <summary>Where the player must look for a side, from an eye at <paramref name="from"/>: a flat direction.</summary>
    public Vector3? DirectionTo(bool leftSide, Vector3 from)
    {
        var target = leftSide ? left : right;
        if (!target.IsPresent()) return null;
        var d = target.Position - from;
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : null;
    }

    private bool IsLookingAt(Transform eye, Transform? side)
    {
        if (!side.IsPresent()) return false;
        var want = side.Position - eye.Position;
        var view = eye.Forward;
        want.Y = 0f;
        view.Y = 0f;
        if (want.LengthSquared() < 1e-6f || view.LengthSquared() < 1e-6f) return false;
        var cos = Vector3.Dot(Vector3.Normalize(want), Vector3.Normalize(view));
        return cos >= MathF.Cos(Math.Clamp(withinDegrees, 0f, 180f) * MathF.PI / 180f);
    }

    private bool Recent(float? at) => at is { } t && _clock - t <= recentSeconds;

    private static string Word(bool ok) => ok ? "ok" : "missed";
}
