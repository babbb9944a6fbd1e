/*
 * Opens the first level afresh for each test, as xUnit builds a new instance per test, then
 * changes one thing in the live scene and asserts on the message the matching checker gives. Line
 * and equipment faults are read straight from LevelChecks, while a blocked view shows up only when
 * LevelRun plays the level. The scene is disposed with its test, so no planted fault carries over
 * to the next.
 */
using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The checks of <see cref="EveryLevelTests"/> find what they are for: each fault planted in the
/// first level, which passes them, is told.
/// </summary>
public sealed class EveryLevelTestsFaultTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private readonly PlayedScene _scene = new(TagManager.SCENE_NAME_LEVEL1);

    private static LevelProgress Track => LevelController.Instance!.levelProgress!;

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_line_too_long_is_told()
    {
        var line = Track.localizationLectorAudio[2]!;
        // 9 × 48000 samples in one channel at 48000 a second make 9.0 s, past the 8 s limit; index
        // 2 is told as step 3.
        line.valueEN = AudioClip.Create("long", new float[9 * 48000], 1, 48000);

        Assert.Contains($"step 3 'Signal': '{line.textEN}' lasts 9.0 s, under 8 s is the most", LevelChecks.LineFaults(_scene.Engine));
    }

    [Fact]
    public void A_missing_voice_is_told()
    {
        var line = Track.localizationLectorAudio[1]!;
        line.valuePL = null!;

        // The whole list is compared, so this also holds that the level's other lines give no
        // fault.
        Assert.Equal([$"step 2 'PostG1b': '{line.textPL}' has no Polish voice"], LevelChecks.LineFaults(_scene.Engine));
    }

    [Fact]
    public void A_step_s_object_hidden_behind_another_is_told()
    {
        // A shed between the player's first place and the warning sign the first line names.
        var sign = Track.progressionObjects[0]!.Collider!.Bounds.Center;
        var eye = CameraCache.Main!.Transform.Position;
        var shed = new SceneObject(_scene.Engine, "Shed");
        // Halfway along the line of sight, so the look meets the box before the sign.
        shed.Transform.Position = Vector3.Lerp(eye, sign, 0.5f);
        shed.AddComponent<BoxCollider>().Size = new Vector3(3, 5, 3);

        var run = LevelRun.Play(_scene, stepLimitSeconds: 3f);

        Assert.Contains(run.Faults, f => f.StartsWith("step 1 'SignA9': a level look from", StringComparison.Ordinal) && f.EndsWith("meets 'Shed' first", StringComparison.Ordinal));
    }

    [Fact]
    public void A_st_andrews_cross_at_the_category_b_crossing_is_told()
    {
        // Empty beforehand, so the message below can only come from showing the cross.
        Assert.Empty(LevelChecks.EquipmentFaults(_scene.Engine, TagManager.SCENE_NAME_LEVEL1));
        _scene.Engine.Scenes.ActiveScene.Find("Crossing/LightsSouth/Cross")!.SetActive(true);

        Assert.Equal(["a category B crossing has a St Andrew's cross, which stands where there are no barriers"], LevelChecks.EquipmentFaults(_scene.Engine, TagManager.SCENE_NAME_LEVEL1));
    }
}
