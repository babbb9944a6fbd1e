namespace SafeCrossing.Engine.Audio;

/// <summary>Ogg Vorbis through NVorbis, the first logical stream, mono or stereo.</summary>
internal static class VorbisDecoder
{
    public static DecodedSound Decode(byte[] file)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        var channels = reader.Channels;
        if (channels is not (1 or 2)) throw new InvalidDataException($"Ogg files with {channels} channels are not supported (mono or stereo only).");
        var expected = reader.TotalSamples > 0 ? reader.TotalSamples * channels : 0;
        var samples = new List<float>((int)Math.Min(expected, int.MaxValue / 2));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            samples.AddRange(buffer.AsSpan(0, read));
        }
        var whole = samples.Count - samples.Count % channels;
        return new DecodedSound([.. samples.GetRange(0, whole)], channels, reader.SampleRate);
    }
}
