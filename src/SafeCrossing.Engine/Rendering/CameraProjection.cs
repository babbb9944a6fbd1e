/*
 * Names the two ways a camera can project: perspective or orthographic.
 */
namespace SafeCrossing.Engine.Rendering;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}
