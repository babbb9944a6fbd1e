using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Interface;

/// <summary>An engine with one 1280x720 screen canvas (one canvas unit per pixel) and a pointer to drive it.</summary>
internal sealed class InterfaceScene
{
    public const float Frame = 1f / 60;

    public InterfaceScene(string? contentRoot = null)
    {
        Engine = new GameEngine(new EngineOptions { ContentRoot = contentRoot });
        Canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
    }

    public GameEngine Engine { get; }

    public Canvas Canvas { get; }

    /// <summary>An element centred on its anchor point at the canvas centre, offset by <paramref name="at"/>.</summary>
    public RectLayout Element(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var layout = new SceneObject(Engine, name, parent ?? Canvas.Transform).AddComponent<RectLayout>();
        layout.AnchoredPosition = at;
        layout.SizeDelta = size;
        return layout;
    }

    public Image Panel(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var image = Element(name, at, size, parent).SceneObject.AddComponent<Image>();
        image.Color = Color.Gray;
        return image;
    }

    /// <summary>A button with its image; <paramref name="clicks"/> counts its clicks.</summary>
    public Button Button(string name, Vector2 at, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var image = Panel(name, at, size, parent);
        var button = image.SceneObject.AddComponent<Button>();
        button.Clicked += () => clicks.Add(name);
        return button;
    }

    /// <summary>Screen pixel (from the top left) of a canvas point given from the centre, Y up.</summary>
    public static Vector2 Screen(Vector2 fromCentre) => new(640 + fromCentre.X, 360 - fromCentre.Y);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void MoveMouse(Vector2 screen)
    {
        Engine.Input.Feed.SetMousePosition(screen);
        Step();
    }

    public void Press(Vector2 screen)
    {
        Engine.Input.Feed.SetMousePosition(screen);
        Engine.Input.Feed.SetMouseButton(MouseButton.Left, true);
        Step();
    }

    public void Release(Vector2 screen)
    {
        Engine.Input.Feed.SetMousePosition(screen);
        Engine.Input.Feed.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>The content folder of the repository, found upwards from the test binaries.</summary>
    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, InterfaceSystem.DefaultFontPath))) return candidate;
            }
            throw new DirectoryNotFoundException("No content folder with the interface font above the test binaries.");
        }
    }
}
