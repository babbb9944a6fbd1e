namespace SafeCrossing.Engine.Raylib;

/// <summary>The flat pass after the 3D views: Raylib's 2D drawing in window pixels from the top left.</summary>
public readonly record struct ScreenPass(int Width, int Height);
