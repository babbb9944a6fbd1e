/*
 * Decodes a real bell loop and broken copies of it, and checks the clip's length, its seam and the
 * wording of the errors. Damaged takes the bytes that Fixture reads, breaks one thing and, where
 * the fault lies behind the checksum, calls Reseal so that decoding gets as far as the fault. Some
 * tests call AudioClip.Decode directly, which throws InvalidDataException; others load through the
 * engine's content, where a fault becomes an error text or a log line. Edits must come before
 * Reseal, since it sums the bytes as they stand.
 */
using System.Buffers.Binary;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Engine.Tests.Audio;

/// <summary>
/// Ogg Vorbis files as the content folder holds them: exact lengths for loops, and damaged files
/// refused with the byte where the damage is, never a crash, a hang or a wrong sound.
/// </summary>
public class OggVorbisFileTests
{
    // The crossing bell's one-second loop at 44.1 kHz, quality 3: four pages, at bytes 0, 58,
    // 3356 and 7623. NVorbis decodes its last block 60 frames past the end of the stream.
    private const string BellLoop = "bell-loop.ogg";
    /// <summary>
    /// The page that starts here is 135 bytes long, so the file ends at 7758, where the 'trailing
    /// stream' row expects its error.
    /// </summary>
    private const int LastPage = 7623;
    private const int SourceFrames = 44100;

    [Fact]
    public void A_loop_keeps_its_exact_length_and_joins_without_a_jump()
    {
        var clip = AudioClip.Decode("bell", new MemoryStream(Fixture(BellLoop)));

        Assert.Equal(SourceFrames * AudioSystem.SampleRate / 44100, clip.Frames);
        var data = clip.Data;
        // The average step between neighbouring samples is a yardstick taken from the sound
        // itself: the step from the last sample back to the first may be up to 4 times as big.
        double typical = 0;
        for (var i = 1; i < data.Length; i++) typical += Math.Abs(data[i] - data[i - 1]);
        typical /= data.Length - 1;
        var seam = Math.Abs(data[^1] - data[0]);
        Assert.True(seam < 4 * typical, $"the loop jumps by {seam}, {seam / typical:0.0} typical steps");
    }

    /// <summary>
    /// Offsets are a page's start plus a field's place in the Ogg header: 4 version, 6 granule
    /// position, 18 page number, 22 checksum. The first page's body starts at 28, so its channel
    /// count is at 28 + 11 = 39. The byte named need not be the byte changed: 'checksum' flips byte
    /// 5000 but is reported at 3356 + 22, and 'granule back' alters the third page but shows at the
    /// last.
    /// </summary>
    public static TheoryData<string, int, string> Damage => new()
    {
        { "capture", 3356, "No Ogg page starts here" },
        { "checksum", 3356 + 22, "checksum does not match" },
        { "version", 58 + 4, "Ogg version 1 is not supported" },
        { "cut mid-page", 3356, "the page needs 4267 bytes but only 1644 are left" },
        { "cut at a page", LastPage, "stops without its last page" },
        { "missing page", 3356 + 18, "page number 3 where 2 should come" },
        { "channels", 28 + 11, "with 3 channels are not supported" },
        { "rate", 28 + 12, "sample rate of 1 Hz" },
        { "too long", LastPage + 6, "would last 435374.4 s (at most 300 s)" },
        { "granule back", LastPage + 6, "granule position 44100 goes back from 50000" },
        { "trailing stream", 7758, "more after the page that ends the stream" },
        { "not vorbis", 28, "identification header is missing" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_naming_the_byte(string damage, int at, string message)
    {
        var file = Damaged(damage);

        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("bad", new MemoryStream(file)));

        Assert.StartsWith($"byte {at}: ", ex.Message);
        Assert.Contains(message, ex.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_damaged_content_file_is_a_content_error_naming_the_file_and_the_byte()
    {
        var root = Directory.CreateTempSubdirectory("ogg").FullName;
        File.WriteAllBytes(Path.Combine(root, "bell.ogg"), Damaged("channels"));
        var rig = new AudioRig(root);

        Assert.False(rig.Engine.Content.TryLoad("bell.ogg", typeof(AudioClip), out _, out var error));
        Assert.Equal("'bell.ogg' could not be read: bell.ogg: byte 39: Ogg Vorbis files with 3 channels are not supported (mono or stereo only).", error);
    }

    [Fact]
    public void Audio_that_stops_short_of_its_last_page_is_silent_and_logged_once_the_load_ends()
    {
        var root = Directory.CreateTempSubdirectory("ogg").FullName;
        var file = Fixture(BellLoop);
        // Claims 44100 + 4410 = 48510 frames, or 1.1 s at 44.1 kHz, more than the pages hold. The
        // load still succeeds with that length; the shortfall comes out only in decoding.
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(LastPage + 6), SourceFrames + 4410);
        Reseal(file, LastPage);
        File.WriteAllBytes(Path.Combine(root, "bell.ogg"), file);
        var rig = new AudioRig(root);
        using var log = LogCapture.Start();

        var clip = rig.Engine.Content.Load<AudioClip>("bell.ogg")!;
        Assert.Equal(1.1f, clip.Length, 3);
        // Decoding may still be going on when Load returns, so it is brought to its end before the
        // log and the samples are checked.
        rig.Audio.FinishDecoding();

        Assert.False(clip.IsDecoding);
        Assert.Equal(0, rig.Audio.DecodingCount);
        var error = Assert.Single(log.Errors).Message;
        Assert.StartsWith($"Content: 'bell.ogg' could not be read: bell.ogg: byte {LastPage}: The audio stops after ", error);
        Assert.All(clip.Data.ToArray(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_scene_load_waits_for_the_clips_it_loaded()
    {
        var rig = new AudioRig(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures"));
        rig.Engine.Scenes.AddSource(new CodeSceneSource().Add("Bells", (engine, _) => engine.Content.Load<AudioClip>(BellLoop)));

        Assert.True(rig.Engine.Scenes.LoadSceneNow("Bells"));

        // Nothing here calls FinishDecoding: the count must already be zero when LoadSceneNow
        // returns.
        Assert.Equal(0, rig.Audio.DecodingCount);
        Assert.False(rig.Engine.Content.Load<AudioClip>(BellLoop)!.IsDecoding);
    }

    [Fact]
    public async Task Random_damage_always_ends_in_a_sound_or_an_error_that_names_a_byte()
    {
        var original = Fixture(BellLoop);
        var random = new Random(4242);
        var refused = 0;
        // Runs as a task of its own so that the wait below can time out even if a decode never
        // returns.
        var run = Task.Run(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                var file = (byte[])original.Clone();
                var page = new[] { 0, 58, 3356, LastPage }[random.Next(4)];
                switch (i % 3)
                {
                    case 0:
                        // The new length runs from 0 to one byte less than the file, so at least
                        // one byte is lost.
                        file = file[..random.Next(file.Length)];
                        break;
                    case 1:
                        file[random.Next(file.Length)] ^= (byte)(1 << random.Next(8));
                        break;
                    default:
                        // Damage inside a page whose checksum is then made to fit: the decoder meets garbage packets.
                        var body = page + 27 + file[page + 26];
                        var end = page + PageSize(file, page);
                        // Overwrites 1 to 5 bytes of the body only. The segment count and table
                        // stay intact, because Reseal works out the page's size from them. A
                        // random byte may equal the old one, so a file can come through unchanged.
                        for (var n = random.Next(1, 6); n > 0; n--) file[random.Next(body, end)] = (byte)random.Next(256);
                        Reseal(file, page);
                        break;
                }
                try
                {
                    var clip = AudioClip.Decode("fuzz", new MemoryStream(file));
                    Assert.All(clip.Data.ToArray(), s => Assert.True(float.IsFinite(s)));
                }
                catch (InvalidDataException ex)
                {
                    Assert.Matches(@"^byte \d+: \S", ex.Message);
                    refused++;
                }
            }
        });

        await run.WaitAsync(TimeSpan.FromSeconds(60)); // a hang fails here
        // Each of the three kinds of damage gets 200 rounds. At least half of the 600 files must
        // be refused, so a decoder that let nearly everything through would fail.
        Assert.InRange(refused, 300, 600);
    }

    /// <summary>
    /// Fixture reads the file afresh, so edits in place do not leak into other cases. 'capture' and
    /// 'checksum' are not resealed: the first is reported at the page's start, the second is the
    /// mismatch itself.
    /// </summary>
    private static byte[] Damaged(string damage)
    {
        var file = Fixture(BellLoop);
        switch (damage)
        {
            case "capture": file[3356] = (byte)'X'; break;
            case "checksum": file[5000] ^= 0x10; break;
            case "version": file[58 + 4] = 1; Reseal(file, 58); break;
            case "cut mid-page": return file[..5000];
            case "cut at a page": return file[..LastPage];
            // Without the third page, the page numbered 3 begins at 3356, where number 2 is due.
            case "missing page": return [.. file[..3356], .. file[LastPage..]];
            case "channels": file[28 + 11] = 3; Reseal(file, 0); break;
            case "rate": BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(28 + 12), 1); Reseal(file, 0); break;
            // 17640 / 44100 = 0.4, which gives the 435374.4 s of the expected message. The long
            // literal keeps the product, about 19.2 billion, from overflowing an int.
            case "too long": BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(LastPage + 6), 44100L * 435374 + 17640); Reseal(file, LastPage); break;
            case "granule back": BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(3356 + 6), 50000); Reseal(file, 3356); break;
            case "trailing stream": return [.. file, .. file[..58]];
            case "not vorbis": file[28 + 1] = (byte)'x'; Reseal(file, 0); break;
            default: throw new ArgumentException(damage);
        }
        return file;
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    /// <summary>
    /// A page is a 27-byte header, a table of one byte per segment, and the segments, whose lengths
    /// the table holds. The first page has one segment of 30 bytes: 27 + 1 + 30 = 58, where the
    /// second page starts.
    /// </summary>
    private static int PageSize(byte[] file, int page)
    {
        var segments = file[page + 26];
        var size = 27 + segments;
        for (var i = 0; i < segments; i++) size += file[page + 27 + i];
        return size;
    }

    /// <summary>Makes the page's checksum fit its bytes again.</summary>
    private static void Reseal(byte[] file, int page)
    {
        var size = PageSize(file, page);
        // The old checksum is still in the page when OfPage reads it, so this relies on OfPage to
        // leave those four bytes out of the sum.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(page + 22), OggCrc.OfPage(file.AsSpan(page, size)));
    }
}
