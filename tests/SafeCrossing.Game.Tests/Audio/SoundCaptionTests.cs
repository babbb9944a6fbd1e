using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Audio;

/// <summary>
/// A captioned sound placed round a listener that looks along +Z: its caption names it, in the
/// current language, with the side it comes from, for as long as it is heard and a little after.
/// </summary>
public sealed class SoundCaptionTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly Transform _listener;

    public SoundCaptionTests()
    {
        var camera = new SceneObject(_world.Engine, "MainCamera") { Tag = "MainCamera" };
        camera.AddComponent<RenderCamera>();
        camera.Transform.Position = new Vector3(0, 1.6f, 0);
        _listener = camera.Transform;
        Localization.Language = GameLanguage.English;
    }

    public void Dispose() => _world.Dispose();

    private static LocalizationString Words(string en, string pl) => new() { valueEN = en, valuePL = pl };

    /// <summary>A horn as the train's prefab has it: heard in full within 60 m.</summary>
    private (SoundCaption Caption, AudioSource Source) Horn(Vector3 at, float seconds = 3f)
    {
        var o = new SceneObject(_world.Engine, "Horn");
        o.Transform.Position = at;
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = TestClips.Of(seconds, "horn");
        source.SpatialBlend = 1f;
        source.MinDistance = 60f;
        source.MaxDistance = 800f;
        var caption = o.AddComponent<SoundCaption>();
        caption.caption = Words("a train horn", "sygnał pociągu");
        caption.leaving = Words("a horn going away", "sygnał się oddala");
        caption.left = Words("from the left", "z lewej");
        caption.right = Words("from the right", "z prawej");
        caption.behind = Words("from behind", "z tyłu");
        return (caption, source);
    }

    [Theory]
    [InlineData(-40f, 5f, 0f, GameLanguage.English, "[a train horn, from the left]")]
    [InlineData(40f, -5f, 0f, GameLanguage.English, "[a train horn, from the right]")]
    [InlineData(3f, -40f, 0f, GameLanguage.English, "[a train horn, from behind]")]
    [InlineData(10f, 40f, 0f, GameLanguage.English, "[a train horn]")]
    [InlineData(-40f, 5f, 0f, GameLanguage.Polish, "[sygnał pociągu, z lewej]")]
    [InlineData(3f, -40f, 0f, GameLanguage.Polish, "[sygnał pociągu, z tyłu]")]
    // Turned to the right, a sound straight along +Z is on the left; looking down changes no side.
    [InlineData(0f, 40f, 90f, GameLanguage.English, "[a train horn, from the left]")]
    [InlineData(0f, 40f, 180f, GameLanguage.English, "[a train horn, from behind]")]
    [InlineData(0f, 40f, -90f, GameLanguage.Polish, "[sygnał pociągu, z prawej]")]
    public void A_placed_sound_is_named_with_its_side_from_the_way_the_player_looks(float x, float z, float turn, GameLanguage language, string expected)
    {
        Localization.Language = language;
        _listener.Rotation = Rotations.FromEuler(30f, turn, 0f);
        var (caption, source) = Horn(new Vector3(x, 1.6f, z));
        _world.Step();
        Assert.Equal("", caption.Words());

        source.Play();
        _world.Step();
        Assert.Equal(expected, caption.Words());
    }

    [Fact]
    public void A_side_changes_only_once_the_sound_is_clearly_past_the_boundary()
    {
        var (caption, source) = Horn(new Vector3(40f, 1.6f, 20f)); // 63° to the right
        source.Play();
        _world.Step();
        Assert.Equal(CaptionDirection.Right, caption.Direction);
        // Turning right brings it towards the front: at 40° off the view it is still named right,
        // at 30° it is ahead and no side is named.
        _listener.Rotation = Rotations.FromEuler(0f, 63.4f - 40f, 0f);
        _world.Step();
        Assert.Equal("[a train horn, from the right]", caption.Words());
        _listener.Rotation = Rotations.FromEuler(0f, 63.4f - 30f, 0f);
        _world.Step();
        Assert.Equal("[a train horn]", caption.Words());
        _listener.Rotation = Rotations.FromEuler(0f, 63.4f - 50f, 0f);
        _world.Step();
        Assert.Equal(CaptionDirection.Ahead, caption.Direction);
    }

    [Fact]
    public void A_short_sound_stays_named_two_seconds_and_a_sound_going_away_is_named_so()
    {
        var (caption, source) = Horn(new Vector3(-40f, 1.6f, 0f), seconds: 0.5f);
        source.Play();
        _world.StepSeconds(1.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal("[a train horn, from the left]", caption.Words());
        _world.StepSeconds(0.6f);
        Assert.Equal("", caption.Words());

        source.Clip = TestClips.Of(10f);
        source.Play();
        for (var i = 0; i < 30; i++)
        {
            source.Transform.Position += new Vector3(-0.5f, 0f, 0f); // 30 m/s away to the left
            _world.Step();
        }
        Assert.Equal("[a horn going away, from the left]", caption.Words());
        for (var i = 0; i < 30; i++)
        {
            source.Transform.Position += new Vector3(0.5f, 0f, 0f);
            _world.Step();
        }
        Assert.Equal("[a train horn, from the left]", caption.Words());
    }

    [Fact]
    public void A_sound_too_faint_to_notice_or_a_flat_one_has_no_side()
    {
        var (far, farSource) = Horn(new Vector3(-900f, 1.6f, 0f)); // held at 60 / 800 of its level
        farSource.Play();
        var (flat, flatSource) = Horn(new Vector3(-40f, 1.6f, 0f));
        flatSource.SpatialBlend = 0f;
        flatSource.Play();
        _world.Step();
        Assert.Equal("", far.Words());
        Assert.Equal("[a train horn]", flat.Words());

        farSource.Volume = 1f;
        farSource.Transform.Position = new Vector3(-500f, 1.6f, 0f); // 60 / 500 = 0.12 of its level
        _world.Step();
        Assert.Equal("[a train horn, from the left]", far.Words());
    }
}
