using System.Numerics;

namespace SafeCrossing.Engine.Raylib.Particles;

/// <summary>One particle as a camera-facing square: four world-space corners (counter-clockwise from bottom left) and a colour.</summary>
internal struct ParticleQuad
{
    public Vector3 BottomLeft;
    public Vector3 BottomRight;
    public Vector3 TopRight;
    public Vector3 TopLeft;
    public byte R;
    public byte G;
    public byte B;
    public byte A;
}
