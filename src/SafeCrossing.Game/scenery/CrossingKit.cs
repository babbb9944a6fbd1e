using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// The root of a crossing kit: what the crossing is (its category and how many tracks it has) and
/// the numbers on its yellow stickers, which are the level's own. The kit's equipment stands below.
/// </summary>
public sealed class CrossingKit : Component
{
    public CrossingCategory category = CrossingCategory.B;
    [SceneRange(1, 4)] public int tracks = 1;
    [SceneRange(100_000_000, 999_999_999)] public int crossingNumber;
    [SceneRange(100_000_000, 999_999_999)] public int faultNumber;
    public SceneObject?[] singleTrackSigns = [];
    public SceneObject?[] multiTrackSigns = [];

    protected override void Awake()
    {
        // The St Andrew's cross follows the tracks: G-3 over one, G-4 over more.
        foreach (var sign in singleTrackSigns ?? []) if (sign.IsPresent()) sign.SetActive(tracks == 1);
        foreach (var sign in multiTrackSigns ?? []) if (sign.IsPresent()) sign.SetActive(tracks > 1);
        foreach (var sticker in SceneObject.GetComponentsInChildren<YellowSticker>(includeInactive: true)) sticker.Show(crossingNumber, faultNumber);
    }
}
