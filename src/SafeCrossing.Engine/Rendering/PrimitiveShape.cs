namespace SafeCrossing.Engine.Rendering;

/// <summary>The procedural shapes; each fills a box of its given size, centred on its origin.</summary>
public enum PrimitiveShape
{
    None,
    Box,
    Cylinder,
    Cone,
    Sphere,

    /// <summary>A flat rectangle in X and Z facing up.</summary>
    Plane,

    /// <summary>A flat rectangle in X and Y facing back (-Z), towards a camera that looks forward.</summary>
    Quad,

    /// <summary>A triangular prism with its ridge along X at the top: a gable roof.</summary>
    Wedge,
}
