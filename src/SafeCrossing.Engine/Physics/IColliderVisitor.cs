namespace SafeCrossing.Engine.Physics;

/// <summary>What a ray walk through the collider tree offers its finds to.</summary>
internal interface IColliderVisitor
{
    /// <summary>How far along the ray finds still matter; a nearest-hit search shortens it.</summary>
    float MaxDistance { get; }

    void Visit(Collider collider);
}
