namespace SafeCrossing.Engine.Interface;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the view, scaled from the canvas's reference resolution.</summary>
    ScreenSpace = 0,

    /// <summary>A rectangle in the 3D world, placed by the canvas object's transform.</summary>
    WorldSpace = 1,
}
