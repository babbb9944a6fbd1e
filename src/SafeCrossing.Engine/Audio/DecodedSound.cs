namespace SafeCrossing.Engine.Audio;

/// <summary>Interleaved float samples as a file holds them, before conversion to the mixer rate.</summary>
internal readonly record struct DecodedSound(float[] Samples, int Channels, int SampleRate);
