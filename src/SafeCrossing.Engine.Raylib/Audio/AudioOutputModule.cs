namespace SafeCrossing.Engine.Raylib.Audio;

/// <summary>Plays the engine's software mixer on the audio device; without a device the game runs silent.</summary>
public sealed class AudioOutputModule : HostModule
{
    private RaylibAudioOutput? _output;

    protected internal override void Open()
    {
        _output = RaylibAudioOutput.TryOpen(Engine.Audio);
        // Nobody hears it: the sounds still run their course, but mixing them is work for nothing.
        Engine.Audio.Unheard = _output is null;
    }

    protected internal override void AfterStep() => _output?.Pump();

    protected internal override void Close()
    {
        _output?.Dispose();
        _output = null;
    }
}
