namespace SafeCrossing.Engine.Audio;

/// <summary>A sound file whose structure has been checked, and how to decode its samples.</summary>
internal sealed record SoundFile(int Channels, int SampleRate, int Frames, Func<DecodedSound> Decode);
