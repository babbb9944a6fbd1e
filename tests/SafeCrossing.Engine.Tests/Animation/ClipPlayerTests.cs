/*
 * Checks ClipPlayer, which plays one clip on an object and its children without a controller. Most
 * tests use Setup with the Rise clip, in which the arm's height is twice the clip time in seconds,
 * so the height shows where playback stands. The first test instead parses a clip from JSON and
 * checks each kind of target a curve can drive. Engine steps of one frame move playback on.
 */
using System.Numerics;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;
using static SafeCrossing.Engine.Tests.Animation.AnimationKit;

namespace SafeCrossing.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// No length is given, so the last key at 1 s sets it.
    /// </summary>
    private static AnimationClip Rise(bool loop = false) => new("Rise",
        [new AnimationCurve("Arm", AnimatedProperty.LocalPosition, [new(0f, Vector3.Zero), new(1f, new Vector3(0, 2, 0))])],
        loop: loop);

    private static (GameEngine Engine, ClipPlayer Player, Transform Arm) Setup(AnimationClip clip, bool playAutomatically = true)
    {
        var engine = new GameEngine();
        var root = new SceneObject(engine, "Root");
        var arm = new SceneObject(engine, "Arm", root.Transform);
        // The object stays inactive while the player is configured, so that activation finds the
        // clip and PlayAutomatically already set.
        root.SetActive(false);
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.PlayAutomatically = playAutomatically;
        root.SetActive(true);
        return (engine, player, arm.Transform);
    }

    /// <summary>
    /// Paths are relative to the player's object and may be nested, as in "Arm/Hand".
    /// "Glow.Intensity" names a component type and its float property.
    /// </summary>
    [Fact]
    public void Curves_move_a_child_toggle_an_object_and_drive_a_component_float()
    {
        var clip = AnimationClipReader.Parse("""
            {
              "curves": [
                { "path": "Arm/Hand", "property": "localPosition", "keys": [[0, 0, 0, 0], [1, 0, 2, 0]] },
                { "path": "Arm/Hand", "property": "localScale", "interpolation": "constant", "keys": [[0, 1, 1, 1], [0.5, 2, 2, 2]] },
                { "path": "Lamp", "property": "active", "keys": [[0, 1], [0.5, 0]] },
                { "path": "Lamp", "property": "Glow.Intensity", "keys": [[0, 0], [1, 4]] }
              ]
            }
            """, "Signal");
        var engine = new GameEngine();
        var root = new SceneObject(engine, "Root");
        var hand = new SceneObject(engine, "Hand", new SceneObject(engine, "Arm", root.Transform).Transform);
        var lamp = new SceneObject(engine, "Lamp", root.Transform);
        var glow = lamp.AddComponent<Glow>();
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        // The player was added to an active object before it had a clip, so playback is started by
        // hand.
        player.Play();

        Run(engine, 0.25f);
        Assert.Equal(0.5f, hand.Transform.LocalPosition.Y, 0.001f);
        // Constant interpolation keeps the first scale until the key at 0.5 s; a linear curve
        // would already show 1.5 here.
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(1f, glow.Intensity, 0.001f);

        Run(engine, 0.5f);
        Assert.Equal(1.5f, hand.Transform.LocalPosition.Y, 0.001f);
        Assert.Equal(new Vector3(2, 2, 2), hand.Transform.LocalScale);
        Assert.False(lamp.ActiveSelf);
        // At 0.75 s the lamp has been switched off, yet its component is still driven: curves
        // reach inactive objects.
        Assert.Equal(3f, glow.Intensity, 0.001f);
    }

    /// <summary>
    /// Either loop flag alone is enough. After 1.5 s a looping clip is at 0.5 s, height 1, while
    /// one that does not loop stays at its end, height 2, and stops playing.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f, false)]
    [InlineData(true, false, 1f, true)]
    [InlineData(false, true, 1f, true)]
    public void A_clip_plays_once_and_holds_its_last_pose_unless_it_loops(bool playerLoops, bool clipLoops, float y, bool playing)
    {
        var (engine, player, arm) = Setup(Rise(clipLoops));
        player.Loop = playerLoops;
        Run(engine, 1.5f);
        Assert.Equal(y, arm.LocalPosition.Y, 0.01f);
        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(1f, player.Length);
    }

    /// <summary>
    /// Stop leaves the arm where it is, at height 1 after half a second.
    /// </summary>
    [Fact]
    public void Stop_halts_play_restarts_and_enabling_restarts_an_automatic_player()
    {
        var (engine, player, arm) = Setup(Rise());
        Run(engine, 0.5f);
        player.Stop();
        Run(engine, 0.25f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, arm.LocalPosition.Y, 0.01f);

        player.Play();
        Run(engine, 0.25f);
        // 0.25 s after Play the height is 0.5, so it started from zero; resuming would have given
        // 1.5.
        Assert.Equal(0.5f, arm.LocalPosition.Y, 0.01f);

        player.Enabled = false;
        player.Enabled = true;
        engine.Step(Frame);
        // One frame after re-enabling, the clip is one frame in: the restart is from zero and the
        // first step already advances it.
        Assert.Equal(2f * Frame, arm.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void A_player_that_does_not_play_automatically_waits_for_play()
    {
        var (engine, player, arm) = Setup(Rise(), playAutomatically: false);
        Run(engine, 0.5f);
        Assert.False(player.IsPlaying);
        // An exact zero, since a clip that never started must not touch the arm.
        Assert.Equal(0f, arm.LocalPosition.Y);
    }
}
