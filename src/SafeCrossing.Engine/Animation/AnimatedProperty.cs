namespace SafeCrossing.Engine.Animation;

/// <summary>What a curve of an animation clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position, three values.</summary>
    LocalPosition,

    /// <summary>The local rotation as Euler angles in degrees, three values; interpolated per angle, so 0 to 360 is a full turn.</summary>
    LocalRotation,

    /// <summary>The local scale, three values.</summary>
    LocalScale,

    /// <summary>The object's own active flag, one value (above one half is active); always stepped.</summary>
    Active,

    /// <summary>A float setting of a component on the target, one value.</summary>
    ComponentFloat,
}
