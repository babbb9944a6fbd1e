using System.Collections;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The standard menu's welcome: shown over Home the first time the menu opens in a run, it hands
/// over to the Home screen after its time, and goes as soon as the player leaves Home. Later
/// openings (back from a level, from the headset) go straight to the remembered screen.
/// </summary>
public sealed class IntroController : Component
{
    public const float HoldSeconds = 3.5f;

    private static bool played;

    public static bool Played => played;

    internal static void ResetClassWideState() => played = false;

    protected override void Awake() => Log.Info("Intro awake");

    protected override void OnEnable()
    {
        if (played)
        {
            SceneObject.SetActive(false);
            return;
        }
        played = true;
        StartSequence(StopAnimationCoroutine());
    }

    // Only Home has room for it: over another screen it would cover that screen's buttons.
    protected override void Update()
    {
        var menu = ApplicationController.Instance?.GetMenuController();
        if (menu.IsPresent() && menu.currentActiveScreen != MenuController.Screen.Home) SceneObject.SetActive(false);
    }

    public void PlayIntroAnimation() => SceneObject.SetActive(true);

    public void StopIntroAnimation() { }

    public IEnumerator StopAnimationCoroutine()
    {
        yield return Wait.Seconds(HoldSeconds);
        var app = ApplicationController.Instance;
        // A player who has already gone on from Home is not pulled back to it.
        var menu = app?.GetMenuController();
        if (app is not null && (!menu.IsPresent() || menu.currentActiveScreen == MenuController.Screen.Home)) app.ShowHomeScreen();
        SceneObject.SetActive(false);
    }
}
