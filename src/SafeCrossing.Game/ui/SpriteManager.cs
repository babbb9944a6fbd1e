using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>Pictures for a situation resolved well and badly; the first one enabled is kept.</summary>
public sealed class SpriteManager : Component
{
    private static SpriteManager? _instance;

    public Sprite? situationResolveGood;
    public Sprite? situationResolveBad;

    public static SpriteManager? instance => _instance.IsPresent() ? _instance : null;

    internal static void ResetClassWideState() => _instance = null;

    protected override void OnEnable()
    {
        if (instance is null) _instance = this;
    }
}
