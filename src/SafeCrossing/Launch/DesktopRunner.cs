using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Launch;

/// <summary>Runs the game in a desktop window.</summary>
public static class DesktopRunner
{
    public static int Run(Engine.Engine engine, LaunchOptions options, string dataDir)
    {
        _ = engine;
        _ = options;
        _ = dataDir;
        Log.Error("The desktop window is not wired yet.");
        return 1;
    }
}
