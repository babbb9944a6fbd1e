/*
 * Checks fading the alpha of interface graphics over a number of 60ths of a second. Tests start a
 * fade with CrossFadeAlpha, step the scene, and compare the fade alpha, the drawn alpha and
 * whether the fade is still running.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Tests.Interface;

public class CrossFadeTests
{
    private readonly InterfaceScene _scene = new();
    private readonly Text _message;

    public CrossFadeTests()
    {
        _message = _scene.Element("Message", Vector2.Zero, new Vector2(400, 100)).SceneObject.AddComponent<Text>();
        // An alpha below 1 lets the tests tell the fade's own alpha from the drawn one, which is
        // the product of both: half faded gives 0.8 * 0.5 = 0.4.
        _message.Color = new Color(1, 1, 1, 0.8f);
    }

    [Theory]
    [InlineData(1f, false, 30, 0.5f)]
    [InlineData(1f, false, 60, 0f)]
    [InlineData(1f, false, 90, 0f)]
    [InlineData(0.5f, true, 15, 0.5f)]
    [InlineData(0.5f, true, 30, 0f)]
    public void A_fade_reaches_its_target_after_its_duration(float duration, bool realTime, int frames, float expected)
    {
        _message.CrossFadeAlpha(0, duration, realTime);
        _scene.Step(frames);

        Assert.Equal(expected, _message.FadeAlpha, 3);
        Assert.Equal(0.8f * expected, _message.DrawnColor.A, 3);
        // The fade must already report itself finished on the frame that completes it: 60 frames
        // for 1 second, 30 for half a second.
        Assert.Equal(frames < duration * 60, _message.IsFading);
    }

    [Fact]
    public void Real_time_fades_run_while_the_game_is_paused_and_game_time_fades_wait()
    {
        var image = _scene.Panel("Fade", Vector2.Zero, new Vector2(100));
        // With game time stopped, only the fade that ignores the time scale can advance.
        _scene.Engine.Time.TimeScale = 0;

        _message.CrossFadeAlpha(0, 1, ignoreTimeScale: true);
        image.CrossFadeAlpha(0, 1, ignoreTimeScale: false);
        _scene.Step(60);

        Assert.Equal(0f, _message.FadeAlpha);
        Assert.Equal(1f, image.FadeAlpha);
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one_from_where_it_got()
    {
        _message.CrossFadeAlpha(0, 1, true);
        _scene.Step(30);
        // The first fade got to 0.5 after 30 of 60 frames. The new one runs from 0.5 to 1 over 120
        // frames, so 60 frames later it is at 0.75.
        _message.CrossFadeAlpha(1, 2, true);
        _scene.Step(60);

        Assert.Equal(0.75f, _message.FadeAlpha, 3);
        _scene.Step(60);
        Assert.Equal(1f, _message.FadeAlpha, 3);
        Assert.False(_message.IsFading);
    }

    [Theory]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(-1f, 0.3f, 0.3f)]
    [InlineData(0f, 2f, 1f)]
    [InlineData(0f, -1f, 0f)]
    public void A_fade_without_duration_sets_the_alpha_at_once_within_0_to_1(float duration, float target, float expected)
    {
        // Leaves a fade running, so the immediate one has something to cancel. The 60 steps at the
        // end would show the old fade if it were still moving the alpha.
        _message.CrossFadeAlpha(0.5f, 1, true);
        _scene.Step(10);
        _message.CrossFadeAlpha(target, duration, false);

        Assert.Equal(expected, _message.FadeAlpha);
        Assert.False(_message.IsFading);
        _scene.Step(60);
        Assert.Equal(expected, _message.FadeAlpha);
    }
}
