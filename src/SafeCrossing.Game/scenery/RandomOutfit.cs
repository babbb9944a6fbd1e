/*
 * Hides the wardrobe pieces listed for a character, then shows one picked at random for each body
 * part. Start works in that order because a piece picked before the hiding would be switched off
 * again. The picks stay in the selected fields, and ColourChest reads selectedChest, so it runs
 * last. Empty lists and missing pieces are skipped.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Scenery;

/// <summary>Dresses a character in a random head, chest, legs and shoes, the chest in a random colour.</summary>
public sealed class RandomOutfit : Component
{
    public List<SceneObject?> heads = [];
    public List<SceneObject?> chests = [];
    public List<SceneObject?> legs = [];
    public List<SceneObject?> shoes = [];
    [NotSceneField] public SceneObject? selectedHead;
    [NotSceneField] public SceneObject? selectedChest;
    [NotSceneField] public SceneObject? selectedLegs;
    [NotSceneField] public SceneObject? selectedShoes;

    protected override void Start()
    {
        HideAll(heads);
        HideAll(chests);
        HideAll(legs);
        HideAll(shoes);
        selectedHead = Choose(heads);
        selectedChest = Choose(chests);
        selectedLegs = Choose(legs);
        selectedShoes = Choose(shoes);
        Wear(selectedHead);
        Wear(selectedChest);
        Wear(selectedLegs);
        Wear(selectedShoes);
        ColourChest();
    }

    private void ColourChest()
    {
        if (!selectedChest.IsPresent()) return;
        // The search includes inactive children, so a renderer on a child that is switched off is
        // found too.
        var renderer = selectedChest.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (renderer is null) return;
        if (MaterialChooser.instance is not { } chooser)
        {
            Log.Warning($"'{SceneObject.Name}' has no outfit colour: there is no MaterialChooser in the scene.", SceneObject);
            return;
        }
        if (chooser.GetRandomMaterial() is { } material) renderer.SharedMaterial = material;
    }

    /// <summary>
    /// The index relies on Range leaving out its upper bound: four pieces give 0 to 3. A null or
    /// empty list gives null, which Wear ignores.
    /// </summary>
    private SceneObject? Choose(List<SceneObject?>? part) =>
        part is { Count: > 0 } ? part[Engine.Random.Range(0, part.Count)] : null;

    private static void HideAll(List<SceneObject?>? part)
    {
        if (part is null) return;
        foreach (var piece in part)
        {
            if (piece.IsPresent()) piece.SetActive(false);
        }
    }

    private static void Wear(SceneObject? piece)
    {
        if (piece.IsPresent()) piece.SetActive(true);
    }
}
