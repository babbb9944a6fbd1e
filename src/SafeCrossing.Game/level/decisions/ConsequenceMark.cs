using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// The red veil and mark over the view while an unsafe answer is shown and explained: the player
/// sees at once that this would have gone wrong, without anything happening to them. Sits on the
/// level's overlay, so the headset view shows it inside each eye.
/// </summary>
public sealed class ConsequenceMark : Component
{
    /// <summary>The veil over the whole view; its colour's alpha is the most it reaches.</summary>
    public Image? veil;

    /// <summary>The mark in the middle, faded in with the veil.</summary>
    public Graphic? mark;

    public float fadeSeconds = 0.4f;

    private float _veilAlpha = 0.4f, _markAlpha = 1f, _shown;
    private bool _wanted;

    public bool IsShowing => _wanted;

    protected override void Awake()
    {
        if (veil.IsPresent()) _veilAlpha = veil.Color.A;
        if (mark.IsPresent()) _markAlpha = mark.Color.A;
        Apply();
    }

    public void Show() => _wanted = true;

    public void Hide() => _wanted = false;

    protected override void Update()
    {
        var step = fadeSeconds > 0f ? Engine.Time.DeltaTime / fadeSeconds : 1f;
        var next = Math.Clamp(_shown + (_wanted ? step : -step), 0f, 1f);
        if (next == _shown) return;
        _shown = next;
        Apply();
    }

    private void Apply()
    {
        Set(veil, _veilAlpha);
        Set(mark, _markAlpha);
    }

    private void Set(Graphic? graphic, float full)
    {
        if (!graphic.IsPresent()) return;
        var visible = _shown > 0f;
        if (graphic.SceneObject.ActiveSelf != visible) graphic.SceneObject.SetActive(visible);
        graphic.Color = graphic.Color.WithAlpha(full * _shown);
    }
}
