using System.Numerics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// The view a world drawer draws into. Inside the 3D pass rlgl's matrices are set so that
/// engine world coordinates are drawn as they are; depth testing is on, and front faces are
/// culled because the view mirrors one axis (Raylib's own shapes come out right that way).
/// </summary>
public readonly record struct ViewContext(
    RenderCamera Camera,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 Position,
    Vector3 Right,
    Vector3 Up,
    Vector3 Forward,
    ViewTarget Target,
    ScreenRect Pixels,
    ViewEye Eye)
{
    public Matrix4x4 ViewProjection => View * Projection;
}
