using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// Real input for the real window: X events through xdotool, so the game reads them the way it
/// reads a player's mouse and keyboard.
/// </summary>
public static class X11Input
{
    public static bool Available => File.Exists("/usr/bin/xdotool") && GameProcess.HasDisplay;

    /// <summary>The game's window, once <see cref="FocusWindow"/> has found it; pointer positions are then inside it.</summary>
    public static string? WindowId { get; private set; }

    /// <summary>How long a key or button is held: long enough for the game to see it in a frame of its own.</summary>
    public const int HoldMilliseconds = 120;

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
        WindowId = null;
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
                WindowId = id;
                // Without a window manager activation is refused; the focus alone is enough.
                Run("windowactivate", "--sync", id);
                Run("windowfocus", id);
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>Presses and lets go of a key, held for a moment so no frame misses it.</summary>
    public static void Key(string key)
    {
        Run("keydown", key);
        Thread.Sleep(HoldMilliseconds);
        Run("keyup", key);
    }

    /// <summary>Moves the pointer to a position in the game's window (on the screen before the window is known).</summary>
    public static void MoveTo(int x, int y)
    {
        if (WindowId is { } id) Run("mousemove", "--window", id, x.ToString(), y.ToString());
        else Run("mousemove", x.ToString(), y.ToString());
    }

    /// <summary>Moves the pointer by an offset, in small steps; with the pointer captured the game reads it as motion.</summary>
    public static void MoveBy(int dx, int dy, int steps = 10)
    {
        int doneX = 0, doneY = 0;
        for (var i = 1; i <= steps; i++)
        {
            int x = dx * i / steps - doneX, y = dy * i / steps - doneY;
            Run("mousemove_relative", "--", x.ToString(), y.ToString());
            doneX += x;
            doneY += y;
            Thread.Sleep(30);
        }
    }

    /// <summary>A left click at a position in the window.</summary>
    public static void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(HoldMilliseconds);
        Run("mousedown", "1");
        Thread.Sleep(HoldMilliseconds);
        Run("mouseup", "1");
    }

    /// <summary>
    /// Drags with the left button held, in small steps as a hand would. The press and the last
    /// position are each held for a moment, so the game sees the drag start where it starts and
    /// end where it ends.
    /// </summary>
    public static void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        MoveTo(fromX, fromY);
        Thread.Sleep(HoldMilliseconds);
        Run("mousedown", "1");
        Thread.Sleep(HoldMilliseconds);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            Thread.Sleep(30);
        }
        Thread.Sleep(HoldMilliseconds);
        Run("mouseup", "1");
    }
}
