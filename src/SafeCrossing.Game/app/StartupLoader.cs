using System.Collections;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Game.App;

/// <summary>
/// Lives in the first scene: applies the presentation asked for at start, shows the loader's
/// world for a moment, then opens the asked-for scene or the menu of the presentation.
/// </summary>
public sealed class StartupLoader : Component
{
    /// <summary>Seconds of the loader's world before the menu is asked for.</summary>
    public float holdSeconds = 0.4f;

    protected override void Start()
    {
        var app = ApplicationController.Instance;
        if (app is null) return;
        app.ChangeVRMode(StartupRequest.StartInHeadset ? VRMode.Cardboard : VRMode.None, false);
        // The player's own settings, where they chose them, under what the command line gave.
        Players.PlayerSettings.Apply(Engine.Store);
        StartSequence(OpenFirstScene(app));
        if (!StartupRequest.SkipHold) StartSequence(ReadAheadWhileHolding(app));
    }

    // The scene to come is read (and its sounds decoded) while the loader's world is held, from its
    // second frame on so the first picture is not kept waiting; the load after the hold only builds it.
    private IEnumerator ReadAheadWhileHolding(ApplicationController app)
    {
        yield return Wait.NextFrame;
        Engine.Scenes.Preload(StartupRequest.FirstScene ?? MenuOf(app));
    }

    private static string MenuOf(ApplicationController app) =>
        app.CurrentVRMode == VRMode.Cardboard ? TagManager.SCENE_NAME_VR_MENU : TagManager.SCENE_NAME_MENU;

    private IEnumerator OpenFirstScene(ApplicationController app)
    {
        if (!StartupRequest.SkipHold) yield return Wait.RealSeconds(holdSeconds);
        var scene = StartupRequest.FirstScene;
        StartupRequest.FirstScene = null;
        // The menu opens at once: its delayed load is for leaving a level behind a fade.
        if (scene is null || !Engine.Scenes.LoadScene(scene))
        {
            // An asked-for scene that does not exist (logged) leads to the menu instead of staying here.
            app.StartScene(MenuOf(app));
        }
    }
}
