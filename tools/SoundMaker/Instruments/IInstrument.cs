namespace SoundMaker.Instruments;

/// <summary>Something that plays a note: a mono voice of the note held for a time, with its own tail.</summary>
public interface IInstrument
{
    float[] Note(double frequency, double heldSeconds, double velocity);
}
