/*
 * Checks which folder DataFolder.Resolve picks by handing it a UserFolders built from lambdas,
 * which answer for the environment variables and the known folders. The first test runs a table of
 * systems and settings, the second chooses between two home folders on Linux, and the third passes
 * an explicit folder as Resolve's first argument, which the other two leave null.
 */
using SafeCrossing.Launch;

namespace SafeCrossing.EndToEnd.Tests.Launch;

/// <summary>Where each system keeps the game's data, read from a made-up system rather than this machine.</summary>
public sealed class DataFolderTests
{
    private const string Roaming = @"C:\Users\pupil\AppData\Roaming";
    private const string Local = @"C:\Users\pupil\AppData\Local";
    private const string WindowsHome = @"C:\Users\pupil";
    private const string LinuxHome = "/home/pupil";

    /// <summary>
    /// Expected paths are joined by Path.Combine, so a Windows row run on Linux expects Linux
    /// separators between the joined parts.
    /// </summary>
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // system, XDG_DATA_HOME, the known folders' root ("" = the system names none), the folder expected
        { "Linux", null, "", Path.Combine(LinuxHome, ".local", "share", "SafeCrossing") },
        { "Linux", "/srv/pupil-data", "", Path.Combine("/srv/pupil-data", "SafeCrossing") },
        { "Linux", "relative/data", "", Path.Combine(LinuxHome, ".local", "share", "SafeCrossing") },
        { "Linux", "", "", Path.Combine(LinuxHome, ".local", "share", "SafeCrossing") },
        { "Windows", null, "known", Path.Combine(Roaming, "SafeCrossing") },
        // A Linux convention means nothing on Windows, even when something set it.
        { "Windows", "/srv/pupil-data", "known", Path.Combine(Roaming, "SafeCrossing") },
        { "Windows", @"D:\data", "known", Path.Combine(Roaming, "SafeCrossing") },
        { "Windows", null, "", Path.Combine(WindowsHome, "AppData", "Roaming", "SafeCrossing") },
        { "Other", "/srv/pupil-data", "known", Path.Combine(Local, "SafeCrossing") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_its_own_convention(string systemName, string? xdgDataHome, string known, string expected)
    {
        var system = Enum.Parse<HostSystem>(systemName);
        // Only whether "known" is empty matters, not its text. The home folder is answered in
        // either case, so the row "Windows", null, "" gets "" for ApplicationData and must be
        // built from the home instead.
        var folders = new UserFolders(
            system,
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            folder => folder switch
            {
                Environment.SpecialFolder.UserProfile => system == HostSystem.Linux ? LinuxHome : WindowsHome,
                Environment.SpecialFolder.ApplicationData when known != "" => Roaming,
                Environment.SpecialFolder.LocalApplicationData when known != "" => Local,
                _ => "",
            });

        Assert.Equal(expected, DataFolder.Resolve(null, folders));
    }

    [Theory]
    [InlineData("/home/pupil", "/home/account", "/home/pupil")]
    [InlineData("pupil", "/home/account", "/home/account")]
    [InlineData("./", "/home/account", "/home/account")]
    [InlineData("", "/home/account", "/home/account")]
    [InlineData("pupil", null, null)]
    [InlineData("pupil", "relative", null)]
    public void A_home_that_is_not_absolute_gives_way_to_the_accounts_own(string home, string? accountHome, string? expectedHome)
    {
        // The same home is returned for whatever known folder is asked, and the fourth argument
        // supplies the account's home. With "./" and "/home/account" the second must win; with
        // "pupil" and "relative" neither is absolute, so the result is null.
        var folders = new UserFolders(HostSystem.Linux, _ => null, _ => home, () => accountHome);

        var expected = expectedHome is null ? null : Path.Combine(expectedHome, ".local", "share", "SafeCrossing");
        Assert.Equal(expected, DataFolder.Resolve(null, folders));
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("Windows")]
    public void A_folder_given_on_the_command_line_wins_everywhere(string systemName)
    {
        var system = Enum.Parse<HostSystem>(systemName);
        var given = Path.Combine(Path.GetTempPath(), "given");
        // Both lambdas offer a usable folder, so the given one has to win against real competition
        // and not merely fill a gap.
        var folders = new UserFolders(system, _ => "/srv/pupil-data", _ => Roaming);

        Assert.Equal(given, DataFolder.Resolve(given, folders));
    }
}
