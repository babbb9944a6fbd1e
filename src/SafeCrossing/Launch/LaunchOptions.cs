namespace SafeCrossing.Launch;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public int? Level { get; init; }
    public string? Scene { get; init; }
    public bool Vr { get; init; }
    public bool English { get; init; }

    /// <summary>--language was given: it holds over the player's own choice for this run.</summary>
    public bool LanguageGiven { get; init; }
    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Headless { get; init; }
    /// <summary>
    /// Null means 600 frames for a benchmark, 1 for a plain headless run and the SafetyFrames limit
    /// for headless autoplay.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? BenchScene { get; init; }
    public int? Seed { get; init; }
    public string? ContentDir { get; init; }
    public bool ShowPaths { get; init; }

    /// <summary>Antialiasing samples (0, 2, 4); null chooses from the GL renderer.</summary>
    public int? Msaa { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Play as this player (made one when new).</summary>
    public string? Player { get; init; }

    /// <summary>Write the class's results to this CSV file and exit.</summary>
    public string? ExportResults { get; init; }

    /// <summary>The autoplayer tries each unsafe answer and skips a look once before playing safely.</summary>
    public bool AutoplayCareless { get; init; }
    /// <summary>The player's settings for this run; null keeps the game's default.</summary>
    public float? FillTime { get; init; }
    public int? SubtitleSize { get; init; }
    public bool? Captions { get; init; }
    public bool? SnapTurn { get; init; }
}
