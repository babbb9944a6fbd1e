using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// Real input for the real window: X events through xdotool, so the game reads them the way it
/// reads a player's mouse and keyboard.
/// </summary>
public static class X11Input
{
    public static bool Available => File.Exists("/usr/bin/xdotool") && GameProcess.HasDisplay;

    public static void Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    /// <summary>Waits for the game's window and gives it the focus.</summary>
    public static bool FocusWindow(string title = "SafeCrossing", int timeoutMs = 15_000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--name", title }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var id = p.StandardOutput.ReadToEnd().Trim().Split('\n').FirstOrDefault(l => l.Length > 0);
            p.WaitForExit();
            if (id is not null)
            {
                Run("windowactivate", "--sync", id);
                Run("windowfocus", id);
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    public static void Key(string key) => Run("key", key);

    public static void MoveTo(int x, int y) => Run("mousemove", x.ToString(), y.ToString());

    /// <summary>Drags with the left button held, in small steps as a hand would.</summary>
    public static void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        MoveTo(fromX, fromY);
        Run("mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            Thread.Sleep(30);
        }
        Run("mouseup", "1");
    }
}
