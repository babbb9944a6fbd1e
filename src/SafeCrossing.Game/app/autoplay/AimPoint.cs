using System.Numerics;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.App.Autoplay;

/// <summary>
/// Where to look to put the gaze on a box: its centre, or, when something stands in front of
/// the centre, the first of a few points inside the box that the gaze ray reaches unhindered.
/// </summary>
internal static class AimPoint
{
    // Offsets in shares of the box's size, the centre first, then nearer points before farther.
    private static readonly Vector3[] Offsets = BuildOffsets();

    /// <summary>A point in the box; <paramref name="visible"/> says whether the gaze ray from the eye meets the box first there.</summary>
    public static Vector3 Find(PhysicsWorld physics, Vector3 eye, BoxCollider box, int layerMask, float reach, out bool visible)
    {
        var transform = box.Transform;
        foreach (var offset in Offsets)
        {
            var point = transform.TransformPoint(box.Center + offset * box.Size);
            if (physics.Raycast(new Ray(eye, point - eye), out var hit, reach, layerMask) && hit.Collider == box)
            {
                visible = true;
                return point;
            }
        }
        visible = false;
        return transform.TransformPoint(box.Center);
    }

    private static Vector3[] BuildOffsets()
    {
        var list = new List<Vector3>();
        float[] steps = [0f, 0.3f, -0.3f];
        foreach (var y in steps)
        {
            foreach (var x in steps)
            {
                foreach (var z in steps) list.Add(new Vector3(x, y, z));
            }
        }
        return [.. list.OrderBy(o => o.LengthSquared())];
    }
}
