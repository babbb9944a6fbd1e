/*
 * Keeps a row of cloned objects along a spline by destroying and rebuilding all of them on a
 * timer. Awake builds the first set, and Update calls Refresh again once more than RefreshSeconds
 * has built up. The list of copies is what lets each rebuild remove the set before it.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Paths;

/// <summary>
/// Strews copies of template objects along a spline, the templates alternating in order, and
/// rebuilds them about once a second so that changes to the path or the settings show.
/// </summary>
public sealed class SplineDecorator : Component
{
    public const float RefreshSeconds = 1f;

    public BezierSpline? spline;
    public int frequency;
    public bool lookForward;
    public Transform?[]? items;
    public float decorSize = 1f;
    [NotSceneField] public float timer;
    [NotSceneField] public List<SceneObject> decorElements = [];

    protected override void Awake()
    {
        timer = 0f;
        decorElements = [];
        Refresh();
    }

    protected override void Update()
    {
        timer += Engine.Time.DeltaTime;
        if (timer <= RefreshSeconds) return;
        Refresh();
        timer = 0f;
    }

    private void Refresh()
    {
        // Returning before the destroy loop leaves the existing copies standing when the settings
        // are unusable, for example at a frequency of 0.
        if (frequency <= 0 || items is not { Length: > 0 } templates || !spline.IsPresent()) return;
        foreach (var element in decorElements) element.Destroy();
        decorElements.Clear();

        var count = frequency * templates.Length;
        // An open spline gets its last copy at t = 1, while a loop stops one step short so that
        // the last copy does not land on the first: 4 copies step by 1/3 or by 1/4. A single copy
        // takes the first form, which avoids dividing by zero.
        var step = spline.Loop || count == 1 ? 1f / count : 1f / (count - 1);
        for (var f = 0; f < frequency; f++)
        {
            for (var i = 0; i < templates.Length; i++)
            {
                var template = templates[i];
                // A missing template leaves a gap rather than closing the row up, because t comes
                // from the indices.
                if (!template.IsPresent()) continue;
                var t = (f * templates.Length + i) * step;
                var copy = Engine.Instantiate(template.SceneObject);
                copy.Transform.LocalScale = new Vector3(decorSize);
                var position = spline.GetPoint(t);
                copy.Transform.Position = position;
                if (lookForward) copy.Transform.LookAt(position + spline.GetDirection(t), Vector3.UnitY);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
                decorElements.Add(copy);
            }
        }
    }
}
