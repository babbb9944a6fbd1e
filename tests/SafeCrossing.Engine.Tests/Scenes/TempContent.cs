using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Engine.Tests.Scenes;

/// <summary>A content folder of a few files in a fresh temporary directory, and an engine over it.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Top = Directory.CreateTempSubdirectory("safecrossing-scenes-").FullName;
        Root = System.IO.Path.Combine(Top, "content");
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files) Write(path, text);
    }

    /// <summary>The directory that holds the content folder (for files that must stay out of reach).</summary>
    public string Top { get; }

    public string Root { get; }

    public void Write(string contentPath, string text)
    {
        var full = System.IO.Path.Combine(Root, contentPath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>An engine over this folder that knows the test components and loads ".txt" files as text assets.</summary>
    public GameEngine NewEngine()
    {
        var engine = new GameEngine(new EngineOptions { ContentRoot = Root });
        engine.Scenes.ComponentTypes.AddAssembly(typeof(TempContent).Assembly);
        engine.Content.RegisterLoader<TextAsset>(".txt", (_, _, full) => new TextAsset(File.ReadAllText(full)));
        return engine;
    }

    public void Dispose() => Directory.Delete(Top, recursive: true);
}
