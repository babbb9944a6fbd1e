using System.Numerics;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// One graphic of a canvas in drawing order: the matrix from the graphic's own units to the
/// canvas's units, and the clipping rectangle (canvas units) of the masks above it, if any.
/// </summary>
public readonly record struct InterfaceDrawItem(Graphic Graphic, Matrix4x4 ToCanvas, Rect? Clip);
