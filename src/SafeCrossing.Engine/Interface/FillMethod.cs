namespace SafeCrossing.Engine.Interface;

public enum FillMethod
{
    /// <summary>A sweep around the centre, starting at the top, clockwise unless asked otherwise.</summary>
    Radial360 = 0,

    /// <summary>From the left edge to the right.</summary>
    Horizontal = 1,

    /// <summary>From the bottom edge up.</summary>
    Vertical = 2,
}
