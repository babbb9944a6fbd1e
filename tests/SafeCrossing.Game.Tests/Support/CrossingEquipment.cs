/*
 * Gathers the codes of active road signs and counts the light, barrier and lineman controllers
 * under the given roots, then tests them against the rules of one category, adding a sentence for
 * each rule broken. LevelChecks uses it in two ways: with a single crossing kit as the root,
 * against the kit's own category and tracks, and with the roots of the active scene, against the
 * crossing of the level's lesson plan. Nothing is kept between calls.
 */
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Support;

/// <summary>
/// What a crossing of a category must carry on a Polish road, and what contradicts it, read from
/// the objects that are switched on: its signs (by their <see cref="RoadSign"/>), light signals,
/// barriers and lineman. Each fault is a sentence; none means the crossing is right.
/// </summary>
public static class CrossingEquipment
{
    public static List<string> Faults(IEnumerable<SceneObject> roots, CrossingCategory category, int tracks)
    {
        // The roots are walked four times below, so a lazy sequence is run once here.
        var all = roots.ToList();
        // A set, because only the presence of a code matters: the same sign on both approaches
        // counts once.
        var signs = all.SelectMany(r => r.GetComponentsInChildren<RoadSign>()).Where(s => s.SceneObject.ActiveInHierarchy).Select(s => s.code).ToHashSet();
        var lights = all.Sum(r => r.GetComponentsInChildren<RailwayLightController>().Count);
        var barriers = all.Sum(r => r.GetComponentsInChildren<BarrierController>().Count);
        var lineman = all.Sum(r => r.GetComponentsInChildren<LinemanController>().Count);
        var faults = new List<string>();
        void Needs(bool there, string what)
        {
            if (!there) faults.Add($"a category {category} crossing needs {what}");
        }
        void Never(bool there, string what)
        {
            if (there) faults.Add($"a category {category} crossing has {what}");
        }
        // One track takes G-3 and two or more take G-4; the other cross then counts as a fault.
        var cross = tracks > 1 ? "G-4" : "G-3";
        var otherCross = tracks > 1 ? "G-3" : "G-4";
        switch (category)
        {
            case CrossingCategory.A:
                Needs(signs.Contains("A-9"), "A-9");
                Needs(barriers > 0, "barriers");
                Needs(lineman > 0, "a lineman");
                Never(signs.Contains("A-10"), "A-10, which warns of a crossing without barriers");
                Never(signs.Contains("G-3") || signs.Contains("G-4"), "a St Andrew's cross, which stands where there are no barriers");
                break;
            case CrossingCategory.B:
                Needs(signs.Contains("A-9"), "A-9");
                Needs(lights > 0, "a light signal");
                Needs(barriers > 0, "half barriers");
                Never(signs.Contains("A-10"), "A-10, which warns of a crossing without barriers");
                Never(signs.Contains("G-3") || signs.Contains("G-4"), "a St Andrew's cross, which stands where there are no barriers");
                break;
            // C and D differ only in the light signal, which C needs and D must not have.
            case CrossingCategory.C or CrossingCategory.D:
                Needs(signs.Contains("A-10"), "A-10");
                Needs(signs.Contains(cross), $"{cross} for {tracks} track{(tracks > 1 ? "s" : "")}");
                Never(signs.Contains("A-9"), "A-9, which warns of barriers it does not have");
                Never(signs.Contains(otherCross), $"{otherCross}, but it has {tracks} track{(tracks > 1 ? "s" : "")}");
                Never(barriers > 0, "barriers");
                if (category == CrossingCategory.C) Needs(lights > 0, "a light signal");
                else Never(lights > 0, "a light signal");
                break;
            // Only barriers decide here; signs, lights, a lineman and the number of tracks change
            // nothing.
            case CrossingCategory.E:
                Never(barriers > 0, "road barriers");
                break;
        }
        return faults;
    }
}
