namespace SafeCrossing.Engine.Rendering;

/// <summary>What a camera's view starts from.</summary>
public enum CameraClearMode
{
    /// <summary>The scene's sky colour, or the camera's clear colour when the scene sets none.</summary>
    Sky,

    /// <summary>The camera's clear colour.</summary>
    SolidColor,

    /// <summary>Keeps the picture and clears depth only, to draw over another camera.</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
