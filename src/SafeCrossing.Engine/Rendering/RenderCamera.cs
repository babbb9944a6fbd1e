using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// A view into the world from the object's position along its forward axis. Screen points are
/// pixels from the top left of the display; viewport points run from 0 to 1 from the top left
/// of the camera's own rectangle; the z of either is the distance in front of the camera.
/// </summary>
public sealed class RenderCamera : Component
{
    public const string MainCameraTag = "MainCamera";

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw in increasing depth order; a later one draws over an earlier.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the display drawn into, normalised from the top left.</summary>
    public ScreenRect Viewport { get; set; } = ScreenRect.Full;

    /// <summary>The layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The main camera of the engine: the first enabled camera on an active object tagged "MainCamera".</summary>
    public static RenderCamera? FindMain(GameEngine engine) => engine.Rendering.MainCamera;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);

    /// <summary>The camera's rectangle on the display, in pixels.</summary>
    public ScreenRect PixelRect => Viewport.Within(new ScreenRect(0, 0, Engine.Display.Width, Engine.Display.Height));

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0 && r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to view space (row-vector; left-handed: +X right, +Y up, +Z forward). Scale is ignored.</summary>
    public Matrix4x4 ViewMatrix => ViewMatrixOf(Transform.Position, Transform.Rotation);

    /// <summary>The view of an eye at a position with a rotation (an eye of the headset view, or this camera).</summary>
    public static Matrix4x4 ViewMatrixOf(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    public Matrix4x4 GetProjectionMatrix(float aspect) => Projection == CameraProjection.Orthographic
        ? ProjectionMatrices.Orthographic(OrthographicSize, aspect, NearClip, FarClip)
        : ProjectionMatrices.Perspective(FieldOfView, aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = ViewMatrix;
        var clip = Vector4.Transform(new Vector4(world, 1), view * ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (1 - clip.Y / w) * 0.5f, Vector3.Transform(world, view).Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0,
            screen.Z);
    }

    /// <summary>The world point seen at a viewport point, <c>viewport.Z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = NearAndFar(new Vector2(viewport.X, viewport.Y));
        var view = ViewMatrix;
        var nearDepth = Vector3.Transform(near, view).Z;
        var farDepth = Vector3.Transform(far, view).Z;
        var t = MathF.Abs(farDepth - nearDepth) < 1e-12f ? 0 : (viewport.Z - nearDepth) / (farDepth - nearDepth);
        return near + (far - near) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (near, far) = NearAndFar(viewport);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    private (Vector3 Near, Vector3 Far) NearAndFar(Vector2 viewport)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse)) return (Transform.Position, Transform.Position + Transform.Forward);
        var x = viewport.X * 2 - 1;
        var y = 1 - viewport.Y * 2;
        return (Unproject(new Vector4(x, y, -1, 1), inverse), Unproject(new Vector4(x, y, 1, 1), inverse));
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
