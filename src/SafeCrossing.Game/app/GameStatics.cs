using SafeCrossing.Engine.State;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.App;

/// <summary>
/// The one list of the game's class-wide state. Starting the application (and every test)
/// resets all of it; a test fails when a static of the game is missing here.
/// </summary>
public static class GameStatics
{
    private static readonly (Type Owner, Action Reset)[] Owners =
    [
        (typeof(ApplicationController), ApplicationController.ResetClassWideState),
        (typeof(SaveData), SaveData.ResetClassWideState),
        (typeof(IngameUIController), IngameUIController.ResetClassWideState),
        (typeof(StartupRequest), StartupRequest.ResetClassWideState),
        (typeof(GameSettings), GameSettings.ResetClassWideState),
        (typeof(Localization), Localization.ResetClassWideState),
        (typeof(ReferencesManager), ReferencesManager.ResetClassWideState),
        (typeof(SpriteManager), SpriteManager.ResetClassWideState),
        (typeof(SoundManager), SoundManager.ResetClassWideState),
        (typeof(SoundCaption), SoundCaption.ResetClassWideState),
        (typeof(CamerasManager), CamerasManager.ResetClassWideState),
        (typeof(CameraCache), CameraCache.ResetClassWideState),
        (typeof(LevelController), LevelController.ResetClassWideState),
        (typeof(InteractableObject), InteractableObject.ResetClassWideState),
        (typeof(VRButton), VRButton.ResetClassWideState),
        (typeof(MaterialChooser), MaterialChooser.ResetClassWideState),
        (typeof(PadController), PadController.ResetClassWideState),
        (typeof(IntroController), IntroController.ResetClassWideState),
        (typeof(Players.PlayerSession), Players.PlayerSession.ResetClassWideState),
        (typeof(Ui.Players.PlayersScreen), Ui.Players.PlayersScreen.ResetClassWideState),
    ];

    public static IEnumerable<Type> RegisteredOwners => Owners.Select(o => o.Owner);

    /// <summary>As at a new start of the application, for tests.</summary>
    internal static void ResetAllForTest() => ResetAll();

    /// <summary>Registers every owner with the engine's registry and clears all class-wide state.</summary>
    public static void ResetAll()
    {
        foreach (var (owner, reset) in Owners) ClassWideState.Register(owner, reset);
        ClassWideState.ResetAll();
    }
}
