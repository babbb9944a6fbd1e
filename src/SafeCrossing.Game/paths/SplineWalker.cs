namespace SafeCrossing.Game.Paths;

/// <summary>Walks the whole parameter range of its spline in <see cref="SplineWalkerBase.duration"/> seconds.</summary>
public sealed class SplineWalker : SplineWalkerBase
{
    private protected override void Walk(BezierSpline path, float deltaTime)
    {
        Advance(deltaTime / duration);
        Place(path, progress);
    }
}
