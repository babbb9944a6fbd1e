using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Something an interface element draws (an image, a text): its colour, whether it catches
/// the pointer, and a fading opacity on top of its colour's alpha.
/// </summary>
public abstract class Graphic : Component
{
    private float _fadeAlpha = 1f;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeOnRealTime;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer (and so blocks what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The opacity that <see cref="CrossFadeAlpha"/> animates, 0 to 1; it multiplies the colour's alpha.</summary>
    public float FadeAlpha => _fadeAlpha;

    public bool IsFading { get; private set; }

    /// <summary>The element's rectangle.</summary>
    public RectLayout RectLayout => SceneObject.GetComponent<RectLayout>() ?? SceneObject.AddComponent<RectLayout>();

    /// <summary>A button's state colour, multiplied in when drawing.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with: colour, state tint and fade together.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * _fadeAlpha };
        }
    }

    /// <summary>
    /// Animates the fade opacity from its current value to <paramref name="alpha"/> over
    /// <paramref name="duration"/> seconds (0 or less: at once), on real time when
    /// <paramref name="ignoreTimeScale"/>. A new fade replaces a running one.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = float.IsNaN(alpha) ? 0f : Math.Clamp(alpha, 0f, 1f);
        if (duration <= 0f || float.IsNaN(duration))
        {
            _fadeAlpha = alpha;
            IsFading = false;
            return;
        }
        _fadeFrom = _fadeAlpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeOnRealTime = ignoreTimeScale;
        IsFading = true;
        Engine.Interface.TrackFade(this);
    }

    /// <summary>Moves a running fade on by a frame; false once it has ended.</summary>
    internal bool AdvanceFade(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsFading) return false;
        _fadeElapsed += _fadeOnRealTime ? unscaledDeltaTime : deltaTime;
        // Frame times summed in floats fall a hair short of the duration; that hair is not a frame.
        var t = _fadeElapsed + 1e-4f >= _fadeDuration ? 1f : _fadeElapsed / _fadeDuration;
        _fadeAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f) IsFading = false;
        return IsFading;
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectLayout>() is null) SceneObject.AddComponent<RectLayout>();
    }
}
