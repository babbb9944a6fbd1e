using System.Collections;
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// Scrolls a long text up through its panel in a loop: placed low in the panel, a rest of
/// two seconds, up until it has left the panel's top, then from the start again.
/// </summary>
public sealed class TextScroller : Component
{
    public const float RestSeconds = 2f;

    public RectLayout? backgroundPanel;

    /// <summary>Sizes the text's rectangle to its words before placing it, so the loop fits the text in either language.</summary>
    public bool fitToText = true;

    private RectLayout? _rectTransform;
    private readonly float scrollSpeed = 10f;
    private bool scrolling;
    private Sequence? _refresh;

    public bool Scrolling => scrolling;

    protected override void OnEnable()
    {
        _rectTransform = SceneObject.GetComponent<RectLayout>();
        _refresh = StartSequence(RefreshTextPosition());
    }

    protected override void OnDisable() => scrolling = false;

    public IEnumerator RefreshTextPosition()
    {
        yield return Wait.EndOfFrame;
        PlaceAtStart();
        yield return Wait.Seconds(RestSeconds);
        scrolling = true;
    }

    protected override void Update()
    {
        if (!scrolling) return;
        var t = Transform;
        t.LocalPosition += Vector3.Transform(Vector3.UnitY, t.LocalRotation) * (scrollSpeed * Engine.Time.DeltaTime);
        if (!TryMeasure(out var bottom, out var panelHeight, out var textHeight)) return;
        if (t.LocalPosition.Y >= bottom + 0.5f * textHeight + 1.15f * panelHeight)
        {
            StopSequence(_refresh);
            _refresh = StartSequence(RefreshTextPosition());
        }
    }

    private void PlaceAtStart()
    {
        if (fitToText && _rectTransform.IsPresent() && SceneObject.GetComponent<Text>() is { } text)
        {
            var size = _rectTransform.SizeDelta;
            _rectTransform.SizeDelta = size with { Y = MathF.Ceiling(text.PreferredHeight) + 8f };
        }
        if (!TryMeasure(out var bottom, out var panelHeight, out var textHeight)) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = bottom + panelHeight / 2.15f - 0.5f * textHeight };
    }

    /// <summary>
    /// The panel's bottom edge and both heights in the space the text moves in (its parent's),
    /// so the loop is the same on a screen canvas at any size and on a canvas in the world.
    /// </summary>
    private bool TryMeasure(out float bottom, out float panelHeight, out float textHeight)
    {
        bottom = panelHeight = textHeight = 0f;
        if (!backgroundPanel.IsPresent() || !_rectTransform.IsPresent()) return false;
        var parent = Transform.Parent;
        Vector3 Local(Vector3 world) => parent is null ? world : parent.InverseTransformPoint(world);
        var panel = backgroundPanel.WorldCorners();
        var text = _rectTransform.WorldCorners();
        bottom = Local(panel[0]).Y;
        panelHeight = Local(panel[1]).Y - bottom;
        textHeight = Local(text[1]).Y - Local(text[0]).Y;
        return true;
    }
}
