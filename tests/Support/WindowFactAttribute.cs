namespace SafeCrossing.Tests.Support;

/// <summary>A test that needs a real window: skipped, saying why, where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display to open a window on; run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        }
    }
}
