namespace SafeCrossing.Engine.Animation;

/// <summary>A setting drawn anew for each particle, uniformly between two values (equal for a constant).</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public FloatRange(float constant)
        : this(constant, constant)
    {
    }

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
