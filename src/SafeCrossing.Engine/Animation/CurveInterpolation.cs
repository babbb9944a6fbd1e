namespace SafeCrossing.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line from one key to the next.</summary>
    Linear,

    /// <summary>Holds a key's value until the next key.</summary>
    Constant,
}
