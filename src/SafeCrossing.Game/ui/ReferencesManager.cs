/*
 * Keeps one set of shared assets alive across scene loads. The first component to wake claims the
 * static slot, a later one destroys its own object, and readers go through Instance, which is null
 * until a claim.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Ui;

/// <summary>Shared sprites, materials and the end-of-level fanfare, reachable from every scene.</summary>
public sealed class ReferencesManager : Component
{
    private static ReferencesManager? _instance;

    public Sprite? SpriteSoundOn;
    public Sprite? SpriteSoundOff;
    public Sprite? SpriteLangButtonOnPL;
    public Sprite? SpriteLangButtonOffPL;
    public Sprite? SpriteLangButtonOnEN;
    public Sprite? SpriteLangButtonOffEN;
    public Material? MaterialLangButtonOnPL;
    public Material? MaterialLangButtonOffPL;
    public Material? MaterialLangButtonOnEN;
    public Material? MaterialLangButtonOffEN;
    public LocalizationSprite? SpriteTutorialButton;
    public LocalizationMaterial? MaterialTutorialVRButton;
    public AudioClip? EndGameFanfares;

    /// <summary>
    /// Filtering by presence lets a later Awake claim the slot once the stored component no longer
    /// counts as present.
    /// </summary>
    public static ReferencesManager? Instance => _instance.IsPresent() ? _instance : null;

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            SceneObject.Destroy();
            // Leaving here keeps the duplicate from replacing the holder or surviving scene loads
            // itself.
            return;
        }
        _instance = this;
        SceneObject.SurviveSceneLoads();
    }
}
