/*
 * Checks the teachers' guide and the readme against the game, reading both from the repository on
 * disk. One test renders the guide to HTML and inspects its structure; the other looks in the raw
 * text for the limits and options the game has.
 */
using System.Text.RegularExpressions;
using Markdig;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Docs;

public class TeachersGuideTests
{
    /// <summary>
    /// The repository is taken to be the folder that holds the content folder.
    /// </summary>
    private static string Repository => Path.GetDirectoryName(ContentFolder.Root)!;

    private static string Guide => File.ReadAllText(Path.Combine(Repository, "docs", "for-teachers.md"));

    [Fact]
    public void The_guide_renders_in_both_languages_with_its_lesson_tables_and_its_link()
    {
        // The advanced extensions supply the heading ids and the pipe tables that the checks below
        // look for.
        var html = Markdown.ToHtml(Guide, new MarkdownPipelineBuilder().UseAdvancedExtensions().Build());
        Assert.Contains("<h2 id=\"polski\">Polski</h2>", html);
        Assert.Contains("<h2 id=\"english\">English</h2>", html);
        Assert.Contains("href=\"#english\"", html);
        Assert.Equal(2, Regex.Matches(html, "<table").Count);
        // Ten discussion questions in each language, one per level.
        Assert.Equal(2, Regex.Matches(html, "<ol>").Count);
        Assert.All(Regex.Matches(html, "<ol>(.*?)</ol>", RegexOptions.Singleline), list => Assert.Equal(10, Regex.Matches(list.Value, "<li>").Count));
        // A pipe left outside code would mean a table row that was not parsed as a table.
        Assert.DoesNotContain("|", Regex.Replace(html, "<pre>.*?</pre>|<code>.*?</code>", "", RegexOptions.Singleline));
    }

    [Fact]
    public void The_guide_and_the_readme_say_what_the_game_does()
    {
        // The limits come from the game's constants, so changing one fails here until both
        // languages are updated.
        var guide = Guide;
        Assert.Contains($"do {PlayerName.MaxLength} znaków", guide);
        Assert.Contains($"up to {PlayerName.MaxLength} characters", guide);
        Assert.Contains($"do {PlayerRoster.MaxPlayers} graczy", guide);
        Assert.Contains($"up to {PlayerRoster.MaxPlayers} players", guide);
        Assert.Contains("--player", guide);
        Assert.Contains("--export-results", guide);
        var readme = File.ReadAllText(Path.Combine(Repository, "README.md"));
        // Takes the text before the first second-level heading; without such a heading the slice
        // throws.
        var firstSection = readme[..readme.IndexOf("\n## ", StringComparison.Ordinal)];
        Assert.Contains("docs/for-teachers.md", firstSection);
    }
}
