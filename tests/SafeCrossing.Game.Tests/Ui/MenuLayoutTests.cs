using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Ui;

/// <summary>
/// The standard menu's own scene laid out at the window sizes a school has: the first run's
/// welcome ribbon covers neither corner button, and the settings screen's controls lie clear of
/// each other and of the headset switch.
/// </summary>
public class MenuLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(1024, 768)]
    public void The_welcome_ribbon_and_the_settings_screen_cover_no_button(int width, int height)
    {
        using var world = GameWorld.WithGameContent();
        world.Engine.Interface.ScreenSize = new Vector2(width, height);
        world.StartThroughLoader(TagManager.SCENE_NAME_MENU);
        world.StepUntil(() => world.SceneName == TagManager.SCENE_NAME_MENU && ApplicationController.Instance!.GetMenuController() is not null, 600);
        world.Step(2);
        var scene = world.Engine.Scenes.ActiveScene;
        Rect Of(string path)
        {
            // Where it stands in the window: the box round its corners.
            var corners = scene.Find("Menu/" + path)!.GetComponent<RectLayout>()!.WorldCorners();
            var min = corners.Aggregate(Vector3.Min);
            var max = corners.Aggregate(Vector3.Max);
            return Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
        }

        // Once it has sprung up to its full size.
        world.StepSeconds(0.7f);
        var ribbon = Of("Intro/Ribbon");
        Assert.True(ribbon.Width > width / 3f, $"the ribbon is {ribbon.Width} wide");
        foreach (var corner in new[] { "Quit", "Headset" }) Assert.False(Overlap(ribbon, Of(corner)), $"the ribbon covers {corner} at {width}x{height}");

        ApplicationController.Instance!.GetMenuController()!.ShowScreen(MenuController.Screen.Settings);
        world.Step(2);
        string[] controls =
        [
            "Back", "Headset", "Sound", "LanguagePL", "LanguageEN", "Tutorial", "Options/Flashes",
            "Options/FillTime", "Options/SubtitleSize", "Options/Captions", "Options/SnapTurn",
        ];
        for (var i = 0; i < controls.Length; i++)
        {
            for (var j = i + 1; j < controls.Length; j++)
            {
                Assert.False(Overlap(Of(controls[i]), Of(controls[j])), $"{controls[i]} and {controls[j]} overlap at {width}x{height}");
            }
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
