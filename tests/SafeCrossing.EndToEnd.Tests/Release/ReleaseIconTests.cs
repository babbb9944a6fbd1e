/*
 * Checks the icons in two releases from ReleaseBuild. The Windows test reads the executable's
 * resource tree through Resources and Children, then follows the icon group to its images. The
 * Linux test unpacks the archive and runs its install and uninstall scripts through Script against
 * a temporary data folder, so the user's own menu is left alone.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>The icon as the releases carry it: inside the Windows executable, and in the Linux archive with the menu entry's scripts.</summary>
public sealed class ReleaseIconTests : IDisposable
{
    /// <summary>
    /// Ascending order matters: the group's entries are compared in sequence, and the last one is
    /// taken as the largest.
    /// </summary>
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];
    private readonly string _root = Directory.CreateTempSubdirectory("sc-release-icon-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_windows_executable_carries_the_icon_at_every_size()
    {
        var release = ReleaseBuild.For("win-x64");
        var resources = Resources(Path.Combine(release.Folder, "SafeCrossing.exe"));
        // The standard Win32 resource type numbers for a single icon image and for the group that
        // lists them.
        const int icon = 3, iconGroup = 14;
        var group = Assert.Single(resources, r => r.Type == iconGroup).Data;
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        // A 6-byte header precedes 14-byte entries, so the third starts at 6 + 28 = 34. Width is a
        // single byte, in which 256 is stored as 0, and the id of the matching icon resource sits
        // at byte 12.
        var entries = Enumerable.Range(0, count).Select(i => group.AsSpan(6 + 14 * i, 14).ToArray())
            .Select(e => (Size: e[0] == 0 ? 256 : e[0], Id: BinaryPrimitives.ReadUInt16LittleEndian(e.AsSpan(12)))).ToList();
        Assert.Equal(Sizes, entries.Select(e => e.Size));
        // The largest is the very PNG the window and the Linux menu use.
        var largest = resources.Single(r => r.Type == icon && r.Id == entries[^1].Id).Data;
        Assert.Equal(File.ReadAllBytes(Path.Combine(ReleaseBuild.RepositoryRoot(), "content", "icons", "safecrossing-256.png")), largest);
    }

    [Fact]
    public void The_linux_archive_installs_its_menu_entry_for_the_program_beside_the_scripts()
    {
        var release = ReleaseBuild.For("linux-x64");
        var unpacked = Directory.CreateDirectory(Path.Combine(_root, "school games")).FullName;
        using (var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", release.Archive, "-C", unpacked]) { UseShellExecute = false })!)
        {
            Assert.True(tar.WaitForExit(TimeSpan.FromMinutes(2)) && tar.ExitCode == 0, "the archive unpacks");
        }
        var folder = Path.Combine(unpacked, release.Name);
        foreach (var size in Sizes) Assert.True(File.Exists(Path.Combine(folder, "content", "icons", $"safecrossing-{size}.png")), $"the {size} px icon");
        var data = Path.Combine(_root, "data");
        var install = Script(Path.Combine(folder, "install.sh"), data);
        Assert.True(install.Code == 0, install.Output);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "safecrossing.desktop"));
        // The path contains "school games", so the quotes are needed for the entry to name one
        // program.
        Assert.Contains($"Exec=\"{Path.Combine(folder, "SafeCrossing")}\"", entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "safecrossing.png")));
        var uninstall = Script(Path.Combine(folder, "uninstall.sh"), data);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        // The data folder itself must remain, but with nothing in it: uninstalling has to remove
        // the subfolders as well as the files.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    /// <summary>Runs a script of the archive as it was unpacked (its own mode bits), with a home of its own.</summary>
    private (int Code, string Output) Script(string script, string dataHome)
    {
        // Started directly rather than through bash, so a lost execute bit fails here. The working
        // folder is not the script's own, so the script cannot rely on it to find the game.
        var start = new ProcessStartInfo(script) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _root };
        start.Environment["HOME"] = Path.Combine(_root, "home");
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        // One stream is read in the background while the other is drained; reading them in turn
        // could block both sides once a pipe fills.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors);
    }

    /// <summary>The executable's Win32 resources: type, id and bytes of each (first language).</summary>
    private static List<(int Type, int Id, byte[] Data)> Resources(string exe)
    {
        using var pe = new PEReader(File.OpenRead(exe));
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(directory.Size > 0, "the executable has no resources");
        // The content starts at the resource directory, so offsets stored inside the tree index
        // this array directly.
        var section = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent().ToArray();
        var found = new List<(int, int, byte[])>();
        foreach (var (type, typeDir) in Children(section, 0))
        {
            foreach (var (id, idDir) in Children(section, typeDir))
            {
                // The tree has three levels: type, id, then language. The third level's entry
                // points to the data entry.
                var (_, leaf) = Children(section, idDir).First();
                // The data entry holds an address relative to the image, not to this array, so the
                // bytes are fetched through the reader again.
                var rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf));
                var size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4));
                found.Add((type, id, pe.GetSectionData(rva).GetContent(0, size).ToArray()));
            }
        }
        return found;
    }

    /// <summary>A resource directory's entries: each one's id and the offset of what it points to (a directory or a data entry).</summary>
    private static IEnumerable<(int Id, int Offset)> Children(byte[] section, int at)
    {
        // Named and numbered entries are counted separately in the 16-byte header but follow it as
        // one run of 8-byte entries.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(at + 14));
        for (var i = 0; i < count; i++)
        {
            // A named entry has its top bit set and so reads as a negative id, which matches
            // neither icon type.
            var id = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(at + 16 + 8 * i));
            var target = BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan(at + 20 + 8 * i));
            // The top bit only marks a subdirectory and is cleared to get the offset: 0x80000018
            // becomes 24. Callers know from the level which kind they have.
            yield return (id, (int)(target & 0x7FFFFFFF));
        }
    }
}
