using System.Runtime.InteropServices;

namespace SafeCrossing.Launch;

/// <summary>
/// A reason the game cannot start, told to the person who started it: on standard error, and on
/// Windows in a message box when nobody reads standard error (a double-click on the game).
/// </summary>
internal static class StartupProblem
{
    private const uint IconWarning = 0x30;
    private const uint SetForeground = 0x10000;

    public static void Tell(string problem)
    {
        Console.Error.WriteLine(problem);
        ShowIfUnseen(problem);
    }

    /// <summary>For a problem already logged: only the message box, where standard error reaches nobody.</summary>
    public static void ShowIfUnseen(string problem)
    {
        if (!OperatingSystem.IsWindows() || ParentConsole.ErrorsAreSeen) return;
        try
        {
            MessageBoxW(0, problem, "SafeCrossing", IconWarning | SetForeground);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("user32", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(nint owner, string text, string caption, uint type);
}
