using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The way out of a scene that is not a level nor a menu (the street, the galleries, the
/// samples): Escape, the gamepad's B or its on-screen Back button return to the menu.
/// </summary>
public sealed class BackToMenu : Component
{
    private bool _leaving;

    public bool IsLeaving => _leaving;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B)) Leave();
    }

    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Log.Info($"Leaving '{SceneObject.Scene?.Name}' for the menu");
        SoundManager.Instance?.StopLectorSound();
        var app = ApplicationController.Instance;
        if (app is not null)
        {
            app.LoadMenuScene();
            return;
        }
        // Without the application (a scene opened on its own in a test) the standard menu is the way back.
        Engine.Scenes.LoadScene(TagManager.SCENE_NAME_MENU);
    }
}
