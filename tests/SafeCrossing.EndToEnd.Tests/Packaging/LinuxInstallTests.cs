/*
 * Runs the Linux release's real install and uninstall scripts against throwaway folders and checks
 * what they leave on disk. Each test builds a release with MakeRelease, runs its scripts through
 * Script and Run with HOME and XDG_DATA_HOME pointing below one temporary root, then looks at the
 * results. Tree takes snapshots of the data home for before-and-after comparison, while Keys,
 * Unescape and ExecArguments read the installed entry back as a menu would. xUnit creates a new
 * instance for each test, so tests share no folders, and Dispose removes the root afterwards.
 */
using System.Diagnostics;
using System.Text;

namespace SafeCrossing.EndToEnd.Tests.Packaging;

/// <summary>
/// The release's install.sh and uninstall.sh, run as a teacher would from an unpacked folder, on a
/// home of their own: the icons and the menu entry go in, start the program in that folder however
/// odd its name, and come out again leaving everything else as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinuxInstallTests : IDisposable
{
    /// <summary>
    /// Used both to stock the release and to check what was installed. Each size needs a
    /// safecrossing-N.png in the repository's content/icons, or MakeRelease throws while copying.
    /// </summary>
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];
    private readonly string _root = Directory.CreateTempSubdirectory("sc-install-").FullName;
    private readonly string _home;
    private readonly string _dataHome;

    public LinuxInstallTests()
    {
        _home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        // The space in the folder name makes a script that leaves this path unquoted fail. Keeping
        // it apart from the home folder lets a test notice anything written to HOME instead.
        _dataHome = Directory.CreateDirectory(Path.Combine(_root, "data home")).FullName;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public const string Plain = "SafeCrossing 0.1.0 linux";
    /// <summary>
    /// Holds characters special to the shell, to an Exec value or to both: spaces, double quotes, a
    /// dollar sign, backticks, a percent sign and one backslash (doubled here only for C#). All are
    /// legal in a Linux folder name.
    /// </summary>
    public const string Odd = "odd \"name\" $HOME `x` 50% \\back";

    private string Entry => Path.Combine(_dataHome, "applications", "safecrossing.desktop");

    [LinuxFact]
    public void Install_twice_then_uninstall_puts_in_and_takes_out_exactly_the_icons_and_the_entry()
    {
        var release = MakeRelease(Odd);
        // What was there before: the player's progress, another program's entry and icon.
        Write(Path.Combine(_dataHome, "SafeCrossing", "progress.json"), "{}");
        // These two files also make the applications, icons/hicolor and 48x48/apps folders exist
        // beforehand, so uninstall has to keep them while removing the size folders that install
        // created.
        Write(Path.Combine(_dataHome, "applications", "other.desktop"), "[Desktop Entry]\n");
        Write(Path.Combine(_dataHome, "icons", "hicolor", "48x48", "apps", "other.png"), "png");
        var before = Tree();

        // The second run meets the files of the first and must still succeed; the checks below
        // then see the result of both.
        for (var run = 0; run < 2; run++)
        {
            var install = Script(release, "install.sh");
            Assert.True(install.Code == 0, install.Output);
        }
        foreach (var size in Sizes)
        {
            var icon = Path.Combine(_dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "safecrossing.png");
            Assert.Equal(File.ReadAllBytes(Path.Combine(release, "content", "icons", $"safecrossing-{size}.png")), File.ReadAllBytes(icon));
        }
        var keys = Keys(File.ReadAllText(Entry));
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("SafeCrossing", keys["Name"]);
        Assert.Equal("Bezpieczny przejazd", keys["Name[pl]"]);
        Assert.Equal("safecrossing", keys["Icon"]);
        Assert.Equal("Game;Education;", keys["Categories"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.False(string.IsNullOrWhiteSpace(keys["Comment"]) || string.IsNullOrWhiteSpace(keys["Comment[pl]"]));
        var game = Path.Combine(release, "SafeCrossing");
        Assert.Equal(ExpectedCommand(game), ExecArguments(keys["Exec"]));
        // TryExec is a plain string value with no Exec quoting, so undoing the string escapes
        // alone must give the path.
        Assert.Equal(game, Unescape(keys["TryExec"]));
        // Nothing else was written: the folders the icons needed, the icons, the entry.
        var added = Tree().Keys.Except(before.Keys).Order(StringComparer.Ordinal);
        // Seven sizes give 21 paths. The two 48x48 folders were there before and drop out, leaving
        // 19, and the entry makes 20. Both sides are sorted ordinally because the comparison
        // depends on order.
        var expected = Sizes.SelectMany(s => new[] { $"icons/hicolor/{s}x{s}", $"icons/hicolor/{s}x{s}/apps", $"icons/hicolor/{s}x{s}/apps/safecrossing.png" })
            .Except(before.Keys).Append("applications/safecrossing.desktop").Order(StringComparer.Ordinal);
        Assert.Equal(expected, added);

        var uninstall = Script(release, "uninstall.sh");
        Assert.True(uninstall.Code == 0, uninstall.Output);
        // Compares contents as well as paths, so a changed byte in another program's file fails
        // here too.
        Assert.Equal(before, Tree());
        Assert.Equal("{}", File.ReadAllText(Path.Combine(_dataHome, "SafeCrossing", "progress.json")));
        // With XDG_DATA_HOME set, nothing may land under HOME.
        Assert.Empty(Directory.GetFileSystemEntries(_home));
    }

    [LinuxFact]
    public void A_link_in_place_of_the_entry_is_replaced_and_never_written_through()
    {
        var release = MakeRelease(Plain);
        var outside = Write(Path.Combine(_root, "outside.txt"), "mine");
        // Install has not run yet, so the folder must be made before a link can be placed in it.
        Directory.CreateDirectory(Path.GetDirectoryName(Entry)!);
        File.CreateSymbolicLink(Entry, outside);

        Assert.Equal(0, Script(release, "install.sh").Code);
        Assert.Equal("mine", File.ReadAllText(outside));
        // LinkTarget is null for an ordinary file, which shows that the link itself was replaced.
        Assert.Null(new FileInfo(Entry).LinkTarget);
        Assert.Equal(0, Script(release, "uninstall.sh").Code);
        Assert.False(File.Exists(Entry));
        Assert.Equal("mine", File.ReadAllText(outside));
    }

    [LinuxFact]
    public void Without_the_program_beside_it_install_says_so_and_writes_nothing()
    {
        var release = MakeRelease(Plain);
        File.Delete(Path.Combine(release, "SafeCrossing"));
        var install = Script(release, "install.sh");
        Assert.Equal(1, install.Code);
        Assert.Contains("SafeCrossing", install.Output);
        // Even an empty folder left behind would fail this, so install has to check for the
        // program before it creates anything.
        Assert.Empty(Directory.GetFileSystemEntries(_dataHome));
    }

    [ToolFact("desktop-file-validate")]
    public void The_installed_entry_passes_desktop_file_validate()
    {
        foreach (var name in new[] { Plain, Odd })
        {
            // Both names share one data home, so the second install overwrites the entry of the
            // first.
            Assert.Equal(0, Script(MakeRelease(name), "install.sh").Code);
            var validate = Run("desktop-file-validate", [Entry]);
            Assert.True(validate.Code == 0, $"{name}: {validate.Output}");
            Assert.DoesNotContain("error:", validate.Output);
        }
    }

    [ToolFact("gio")]
    public void The_menu_entry_starts_the_program_in_the_release_folder()
    {
        foreach (var name in new[] { Plain, Odd })
        {
            var release = MakeRelease(name);
            Assert.Equal(0, Script(release, "install.sh").Code);
            var started = Path.Combine(_root, "started");
            // Without this, the note from the first name would end the wait at once in the second
            // round. Deleting a missing file does nothing.
            File.Delete(started);
            var launch = Run("gio", ["launch", Entry], ("SC_STARTED", started));
            Assert.True(launch.Code == 0, $"{name}: {launch.Output}");
            // The launcher can return before the program has run, so the note is polled for, up to
            // 20 seconds.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(started) && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(started), $"{name}: the entry started nothing");
            Assert.Equal(Path.Combine(release, "SafeCrossing"), File.ReadAllText(started));
        }
    }

    /// <summary>An unpacked release as publish makes it: the program (here one that notes how it was started), the icons, the scripts.</summary>
    private string MakeRelease(string name)
    {
        var release = Directory.CreateDirectory(Path.Combine(_root, "releases", name)).FullName;
        var repo = RepositoryRoot();
        var icons = Directory.CreateDirectory(Path.Combine(release, "content", "icons")).FullName;
        foreach (var size in Sizes)
        {
            var file = $"safecrossing-{size}.png";
            File.Copy(Path.Combine(repo, "content", "icons", file), Path.Combine(icons, file), overwrite: true);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "packaging", "linux")))
        {
            File.Copy(file, Path.Combine(release, Path.GetFileName(file)), overwrite: true);
        }
        var game = Write(Path.Combine(release, "SafeCrossing"), "#!/bin/sh\nprintf '%s' \"$0\" > \"$SC_STARTED\"\n");
        const UnixFileMode executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(game, executable);
        // File.Copy keeps the Unix mode, so this checks the permission of the script in the
        // repository.
        Assert.True(File.GetUnixFileMode(Path.Combine(release, "install.sh")).HasFlag(UnixFileMode.UserExecute), "install.sh is committed executable");
        Assert.True(File.GetUnixFileMode(Path.Combine(release, "uninstall.sh")).HasFlag(UnixFileMode.UserExecute), "uninstall.sh is committed executable");
        return release;
    }

    /// <summary>Runs a script of the release by its path, from another folder, with the test's home.</summary>
    private (int Code, string Output) Script(string release, string script) => Run(Path.Combine(release, script), []);

    private (int Code, string Output) Run(string program, string[] arguments, params (string Name, string Value)[] environment)
    {
        // The working directory is the root, not the release, so a script must find its files from
        // its own path. Arguments go through ArgumentList and need no quoting, even for odd names.
        var start = new ProcessStartInfo(program) { WorkingDirectory = _root };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["HOME"] = _home;
        start.Environment["XDG_DATA_HOME"] = _dataHome;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return ProgramRun.ToEnd(start, TimeSpan.FromMinutes(1));
    }

    /// <summary>Every file and folder under the data home, with each file's bytes.</summary>
    private SortedDictionary<string, string> Tree()
    {
        var tree = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.GetFileSystemEntries(_dataHome, "*", SearchOption.AllDirectories))
        {
            // The word "folder" cannot be mistaken for file contents, which are stored as
            // uppercase hex; an empty file gives an empty string.
            tree[Path.GetRelativePath(_dataHome, entry)] = Directory.Exists(entry) ? "folder" : Convert.ToHexString(File.ReadAllBytes(entry));
        }
        return tree;
    }

    private static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first parent holding SafeCrossing.slnx, and
        // fails if it reaches the top without finding one.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }

    private static Dictionary<string, string> Keys(string entry)
    {
        var lines = entry.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var equals = line.IndexOf('=');
            // Rejects lines with no equals sign or an empty key, so a second group header fails as
            // well. Only the first equals sign splits, and Add throws on a repeated key.
            Assert.True(equals > 0, $"not a key: {line}");
            keys.Add(line[..equals], line[(equals + 1)..]);
        }
        return keys;
    }

    /// <summary>How a menu must read the command: env first when the path holds a %, which some menus do not unescape when they check it.</summary>
    private static string[] ExpectedCommand(string game) => game.Contains('%') ? ["env", game] : [game];

    /// <summary>A string value's escapes: \s \n \t \r \\.</summary>
    private static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A lone backslash at the very end has nothing to escape and is kept as it is.
            if (value[i] != '\\' || i + 1 == value.Length)
            {
                text.Append(value[i]);
                continue;
            }
            text.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var c => throw new Xunit.Sdk.XunitException($"unknown escape \\{c}") });
        }
        return text.ToString();
    }

    /// <summary>The program and its arguments as the desktop entry rules read an Exec value: the string's escapes, the quoting, then %%.</summary>
    private static string[] ExecArguments(string exec)
    {
        // Escapes are undone in layers. One backslash in the path stands as four in the file:
        // Unescape leaves two, and the quoted branch below leaves one.
        var command = Unescape(exec);
        var arguments = new List<string>();
        var current = new StringBuilder();
        // The started flag tells an empty quoted argument, which counts, from repeated spaces,
        // which add nothing.
        var (inQuotes, started) = (false, false);
        for (var i = 0; i < command.Length; i++)
        {
            var c = command[i];
            if (inQuotes)
            {
                // Closing a quote does not end the argument; only an unquoted space or the end of
                // the text does, so "a"b reads as ab.
                if (c == '"') inQuotes = false;
                else if (c == '\\')
                {
                    Assert.True(i + 1 < command.Length && "\"`$\\".Contains(command[i + 1]), $"a backslash inside quotes must escape \" ` $ or \\: {exec}");
                    current.Append(command[++i]);
                }
                else
                {
                    Assert.False("`$".Contains(c), $"{c} unescaped inside quotes: {exec}");
                    current.Append(c);
                }
            }
            else if (c == ' ')
            {
                if (started) arguments.Add(current.ToString());
                (current, started) = (new StringBuilder(), false);
            }
            else if (c == '"')
            {
                (inQuotes, started) = (true, true);
            }
            else
            {
                Assert.False("'\\><~|&;$*?#()`".Contains(c), $"{c} must be quoted: {exec}");
                current.Append(c);
                started = true;
            }
        }
        Assert.False(inQuotes, $"an unclosed quote: {exec}");
        if (started) arguments.Add(current.ToString());
        // Percent signs come last, once the arguments are split: 50%% becomes 50%. Other percent
        // codes would stay in the text and fail the comparison with the expected command.
        return [.. arguments.Select(a => a.Replace("%%", "%", StringComparison.Ordinal))];
    }
}
