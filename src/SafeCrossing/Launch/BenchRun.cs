using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Launch;

/// <summary>
/// Decides which frames a benchmark counts: from the moment its scene is open, every frame but
/// those a scene load happened in, whatever scenes the measured one goes on to load, until the
/// asked-for number is in.
/// </summary>
public sealed class BenchRun
{
    /// <summary>Frames to wait for the measured scene to open before giving up.</summary>
    public const int StartPatienceFrames = 1800;

    private long _framesBeforeStart;
    private bool _loadedThisFrame;

    /// <summary>Create it before the first scene loads, so that load's frame is recognised too.</summary>
    public BenchRun(SceneManager scenes, string scene, int frames)
    {
        Scene = scene;
        Frames = Math.Max(1, frames);
        scenes.SceneLoaded += loaded =>
        {
            _loadedThisFrame = true;
            // Seen as it loads, so even a scene that moves on within its first frame is measured.
            if (loaded.Name == Scene) Started = true;
        };
    }

    public string Scene { get; }

    public int Frames { get; }

    public FrameStatistics Statistics { get; } = new();

    /// <summary>The measured scene has opened.</summary>
    public bool Started { get; private set; }

    public bool IsDone => Statistics.Count >= Frames;

    /// <summary>The measured scene did not open within <see cref="StartPatienceFrames"/> frames.</summary>
    public bool GaveUp { get; private set; }

    public bool ShouldStop => IsDone || GaveUp;

    /// <summary>Call once at the end of every frame with what it cost.</summary>
    public void EndFrame(in FrameSample sample)
    {
        var loaded = _loadedThisFrame;
        _loadedThisFrame = false;
        if (!Started)
        {
            if (++_framesBeforeStart >= StartPatienceFrames) GaveUp = true;
            return;
        }
        if (loaded)
        {
            Statistics.SkipLoadFrame(sample.FrameSeconds);
            return;
        }
        if (!IsDone) Statistics.Add(sample);
    }
}
