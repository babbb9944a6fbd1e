namespace SafeCrossing.Engine.Audio;

/// <summary>
/// Ogg Vorbis through NVorbis, after the file's structure has been checked. The sound is cut to
/// the granule position of the last page, as the format means it: the decoder's last block can
/// run past it, and a loop must join where the original sound ended.
/// </summary>
internal static class VorbisDecoder
{
    private const int ChunkFrames = 8192;

    public static DecodedSound Decode(byte[] file) => Decode(file, OggVorbisStream.Read(file));

    /// <summary>Decodes a file whose structure <paramref name="stream"/> has already checked.</summary>
    public static DecodedSound Decode(byte[] file, OggVorbisStream stream)
    {
        var channels = stream.Channels;
        var samples = new float[stream.Frames * channels];
        var filled = 0;
        var sameHeader = true;
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            sameHeader = reader.Channels == channels && reader.SampleRate == stream.SampleRate;
            if (sameHeader)
            {
                while (filled < samples.Length)
                {
                    var read = reader.ReadSamples(samples, filled, Math.Min(samples.Length - filled, ChunkFrames * channels));
                    if (read <= 0) break;
                    filled += read;
                }
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // NVorbis meets damage its own way (invalid data, indexes out of range): all of it is the file's fault.
            throw OggVorbisStream.Fault(stream.OffsetOfFrame(filled / channels), $"The Vorbis audio cannot be decoded ({ex.Message.TrimEnd('.')})");
        }
        if (!sameHeader)
        {
            throw OggVorbisStream.Fault(0, "The decoder reads the identification header differently");
        }
        if (filled < samples.Length)
        {
            throw OggVorbisStream.Fault(stream.OffsetOfFrame(filled / channels),
                $"The audio stops after {filled / channels} of the {stream.Frames} sample frames its last page gives");
        }
        var bad = SoundFileLimits.IndexOfNonFinite(samples);
        if (bad >= 0) throw OggVorbisStream.Fault(stream.OffsetOfFrame(bad / channels), "The audio holds a sample that is not a number");
        return new DecodedSound(samples, channels, stream.SampleRate);
    }
}
