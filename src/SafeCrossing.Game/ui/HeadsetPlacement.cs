using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// Moves a screen-space rectangle to another place while the headset view is on: a screen's
/// corner lies outside the lens in each eye, so a corner panel is brought in where the lens shows it.
/// Back in the standard view the rectangle returns to where the scene put it.
/// </summary>
public sealed class HeadsetPlacement : Component
{
    private RectLayout? _layout;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position, _size;
    private bool? _placedForHeadset;

    /// <summary>Where the rectangle anchors in the headset view (both anchor corners).</summary>
    public Vector2 HeadsetAnchor { get; set; } = new(0.5f, 1f);

    public Vector2 HeadsetPivot { get; set; } = new(0.5f, 1f);

    /// <summary>The rectangle's offset from its headset anchor, in canvas units.</summary>
    public Vector2 HeadsetPosition { get; set; }

    /// <summary>The rectangle's size in the headset view; zero keeps the scene's size.</summary>
    public Vector2 HeadsetSize { get; set; }

    protected override void Awake()
    {
        _layout = SceneObject.GetComponent<RectLayout>();
        if (_layout is null) return;
        _anchorMin = _layout.AnchorMin;
        _anchorMax = _layout.AnchorMax;
        _pivot = _layout.Pivot;
        _position = _layout.AnchoredPosition;
        _size = _layout.SizeDelta;
    }

    // Shown while the headset view is already on: placed before its first frame is drawn.
    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_layout is null) return;
        var headset = StereoRig.IsStereoActive(Engine);
        if (_placedForHeadset == headset) return;
        _placedForHeadset = headset;
        _layout.AnchorMin = headset ? HeadsetAnchor : _anchorMin;
        _layout.AnchorMax = headset ? HeadsetAnchor : _anchorMax;
        _layout.Pivot = headset ? HeadsetPivot : _pivot;
        _layout.AnchoredPosition = headset ? HeadsetPosition : _position;
        _layout.SizeDelta = headset && HeadsetSize != Vector2.Zero ? HeadsetSize : _size;
    }
}
