namespace SafeCrossing.Game.Scenery;

/// <summary>The Polish categories of a level crossing, by what guards it.</summary>
public enum CrossingCategory
{
    /// <summary>Full barriers worked by staff.</summary>
    A,

    /// <summary>An automatic light signal with half barriers.</summary>
    B,

    /// <summary>An automatic light signal without barriers.</summary>
    C,

    /// <summary>No lights and no barriers: signs only.</summary>
    D,

    /// <summary>A footpath crossing.</summary>
    E,
}
