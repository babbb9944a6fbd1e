using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// A friendly arrow at the edge of the view (inside the lens in the headset view) that points the
/// shortest way to the thing the player should use next, once it has been out of view for a few
/// seconds; it goes as soon as the thing is in view. The next thing is the current object of the
/// level's progress track while it waits to be used, and the end sign once the track is done.
/// Sits on a screen canvas at its centre; it moves and turns its own object and shows its arrow.
/// </summary>
public sealed class NextObjectPointer : Component
{
    /// <summary>The arrow, pointing to the right in its picture; its object is shown and hidden.</summary>
    public Image? arrow;

    /// <summary>The camera whose view is watched; the main camera when not set.</summary>
    public RenderCamera? viewCamera;

    /// <summary>How long the next thing must be out of view before the arrow comes.</summary>
    public float secondsOutOfViewBeforeShowing = 3f;

    /// <summary>How long the arrow takes to appear or to go.</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>A share of the view's half-width and half-height near its edges that does not count as in view.</summary>
    public float viewMargin = 0.1f;

    /// <summary>Pixels between the arrow and the edge of the screen in the standard view.</summary>
    public float screenEdgeInset = 84f;

    /// <summary>
    /// The same at the top edge, larger: the level's buttons stand in the top corners, and an
    /// arrow pointing up past them must sit below them, not over them.
    /// </summary>
    public float screenTopInset = 150f;

    /// <summary>How far out from an eye's centre the arrow sits in the headset view, as a share of the eye's half-width.</summary>
    public float headsetRadius = 0.6f;

    /// <summary>The arrow nudges this many pixels towards where it points, to catch the eye.</summary>
    public float nudgePixels = 8f;

    public float nudgesPerSecond = 1f;

    private RectLayout? _layout;
    private Transform? _target;
    private float _outOfView;
    private float _shown;
    private float _clock;
    private float _arrowAlpha = 1f;

    /// <summary>The arrow is wanted now (it may still be fading in).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Where the arrow points on the screen, a unit vector with Y up.</summary>
    public Vector2 Direction { get; private set; } = Vector2.UnitX;

    /// <summary>The thing the arrow leads to, or null.</summary>
    public Transform? Target => _target;

    protected override void Awake()
    {
        _layout = SceneObject.GetComponent<RectLayout>();
        if (arrow.IsPresent())
        {
            _arrowAlpha = arrow.Color.A;
            arrow.SceneObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        _clock += dt;
        var camera = viewCamera.IsPresent() ? viewCamera : CameraCache.Main;
        var target = NextThing(camera);
        if (target != _target)
        {
            // Between the answers of one question the time out of view runs on: they are one thing to find.
            if (!(AnswerOfStandingDecision(target) && AnswerOfStandingDecision(_target))) _outOfView = 0f;
            _target = target;
        }
        var headset = StereoRig.IsStereoActive(Engine);
        var wasShowing = IsShowing;
        if (target is null || !camera.IsPresent() || InView(camera, target, headset, out var direction))
        {
            _outOfView = 0f;
            IsShowing = false;
            if (wasShowing && target is not null) Log.Info($"Pointer: '{target.SceneObject.Name}' is in view");
        }
        else
        {
            _outOfView += dt;
            IsShowing = _outOfView >= secondsOutOfViewBeforeShowing;
            Direction = direction;
            if (IsShowing && !wasShowing) Log.Info($"Pointer: showing the way to '{target.SceneObject.Name}'");
        }
        Fade(dt);
        if (_shown > 0f) Place(headset);
    }

    /// <summary>
    /// The current track object while it waits to be used, the answer nearest the view while a
    /// question stands, the end sign once the track is done, else nothing.
    /// </summary>
    private static Transform? NextThing(RenderCamera? camera)
    {
        // While the player answers the headset's question to leave, the arrow would lie over it.
        if (Ui.IngameUIController.Instance?.IsAskingToLeave == true) return null;
        var track = LevelController.Instance?.levelProgress;
        if (!track.IsPresent() || InteractableObject.currentActiveObject is not null) return null;
        if (track.StandingDecision is { } decision)
        {
            if (!decision.IsAsking || !camera.IsPresent()) return null;
            return decision.NearestAnswer(camera.Transform.Position, camera.Transform.Forward)?.Transform;
        }
        if (track.InteractionsBlocked()) return null;
        var objects = track.progressionObjects ?? [];
        if (track.CurrentProgress >= objects.Length)
        {
            var sign = track.EndLevelSign;
            return sign.IsPresent() && sign.SceneObject.ActiveInHierarchy ? sign : null;
        }
        var next = objects[track.CurrentProgress];
        if (!next.IsPresent() || !next.SceneObject.ActiveInHierarchy) return null;
        // The track opens the next object's collider when it may be used.
        return next.Collider is { } collider && collider.IsPresent() && collider.Enabled ? next.Transform : null;
    }

    private static bool AnswerOfStandingDecision(Transform? t) =>
        t is not null && LevelController.Instance?.levelProgress?.StandingDecision is { } d && d.Answers.Any(a => a.Transform == t);

    /// <summary>Whether the thing's middle is well inside the view; if not, the way to turn as a screen direction.</summary>
    private bool InView(RenderCamera camera, Transform target, bool headset, out Vector2 direction)
    {
        var box = target.SceneObject.GetComponent<BoxCollider>() ?? target.SceneObject.GetComponentInChildren<BoxCollider>();
        var point = box.IsPresent() ? box.Bounds.Center : target.Position;
        var view = camera.Transform;
        var local = Vector3.Transform(point - view.Position, Quaternion.Inverse(view.Rotation));
        var (width, height) = ViewSize(headset);
        var fieldOfView = headset ? StereoRig.Find(Engine)?.EyeFieldOfView ?? camera.FieldOfView : camera.FieldOfView;
        var tanHalfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var tanHalfWidth = tanHalfHeight * width / height;
        var keep = 1f - Math.Clamp(viewMargin, 0f, 0.9f);
        var sideways = new Vector2(local.X, local.Y);
        direction = sideways.LengthSquared() > 1e-8f ? Vector2.Normalize(sideways) : Vector2.UnitX;
        if (local.Z <= 0f) return false;
        return MathF.Abs(local.X / local.Z) <= tanHalfWidth * keep && MathF.Abs(local.Y / local.Z) <= tanHalfHeight * keep;
    }

    /// <summary>The pixels of the picture the arrow is drawn into: the window, or one eye of the headset view.</summary>
    private (float Width, float Height) ViewSize(bool headset)
    {
        var display = Engine.Display;
        var width = Math.Max(1f, headset ? display.Width / 2f : display.Width);
        return (width, Math.Max(1f, display.Height));
    }

    private void Fade(float dt)
    {
        var step = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        _shown = Math.Clamp(_shown + (IsShowing ? step : -step), 0f, 1f);
        if (!arrow.IsPresent()) return;
        var visible = _shown > 0f;
        if (arrow.SceneObject.ActiveSelf != visible) arrow.SceneObject.SetActive(visible);
        if (visible) arrow.Color = arrow.Color.WithAlpha(_arrowAlpha * _shown);
    }

    private void Place(bool headset)
    {
        if (_layout is null) return;
        var (width, height) = ViewSize(headset);
        var d = Direction;
        Vector2 at;
        if (headset)
        {
            at = d * (Math.Clamp(headsetRadius, 0f, 1f) * width / 2f);
        }
        else
        {
            var vertical = d.Y > 0f ? Math.Max(screenEdgeInset, screenTopInset) : screenEdgeInset;
            var half = new Vector2(Math.Max(0f, width / 2f - screenEdgeInset), Math.Max(0f, height / 2f - vertical));
            var reach = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            at = d * reach;
        }
        var nudge = nudgePixels * 0.5f * (1f - MathF.Cos(_clock * nudgesPerSecond * 2f * MathF.PI));
        at += d * nudge;
        // Anchored by shares of the view, so the place holds whatever size the canvas is laid out for.
        var anchor = new Vector2(0.5f) + at / new Vector2(width, height);
        _layout.AnchorMin = anchor;
        _layout.AnchorMax = anchor;
        _layout.AnchoredPosition = Vector2.Zero;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        if (Transform.LocalRotation != turn) Transform.LocalRotation = turn;
    }
}
