namespace SoundMaker.Music;

/// <summary>A note in beats from the start of the piece.</summary>
public readonly record struct NoteEvent(double Beat, double Beats, int Midi, double Velocity);
