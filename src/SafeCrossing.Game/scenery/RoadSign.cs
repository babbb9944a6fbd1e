using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// Says which Polish sign an object is ("A-9", "A-10", "B-20", "G-1a" ... "G-1f", "G-3", "G-4"),
/// so that checks of a level read its signs from the world rather than from object names.
/// </summary>
public sealed class RoadSign : Component
{
    public string code = "";
}
