namespace SafeCrossing.Engine.Interface;

/// <summary>The graphics whose colour is fading, advanced once a frame in the Fades phase.</summary>
internal sealed class InterfaceFades
{
    private readonly List<Graphic> _fading = [];

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.AdvanceFade(deltaTime, unscaledDeltaTime)) _fading.RemoveAt(i);
        }
    }

    public void Track(Graphic graphic)
    {
        if (!_fading.Contains(graphic)) _fading.Add(graphic);
    }
}
