namespace SafeCrossing.Engine.State;

/// <summary>
/// The one registry of class-wide (static) state. Every owner registers how to clear its
/// statics; <see cref="ResetAll"/> runs at every application start and before every test
/// that touches such state, so each begins from a clean slate.
/// </summary>
public static class ClassWideState
{
    private static readonly Dictionary<Type, Action> Resets = [];

    public static void Register(Type owner, Action reset)
    {
        lock (Resets) Resets[owner] = reset;
    }

    public static bool IsRegistered(Type owner)
    {
        lock (Resets) return Resets.ContainsKey(owner);
    }

    public static IReadOnlyCollection<Type> Owners
    {
        get { lock (Resets) return [.. Resets.Keys]; }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = [.. Resets.Values];
        foreach (var reset in resets) reset();
    }
}
