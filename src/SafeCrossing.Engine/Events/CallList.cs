using System.Reflection;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Events;

/// <summary>
/// An ordered list of calls, usually bound in a scene file to a component field (a button's
/// "on click"), plus listeners added by code at run time. <see cref="Invoke"/> makes the bound
/// calls in their order, then the listeners in the order they were added. A call whose target
/// has been destroyed is skipped; a call that throws is logged and the rest still run.
/// </summary>
public sealed class CallList
{
    private readonly List<BoundCall> _bound = [];
    private readonly List<Action> _listeners = [];

    /// <summary>The calls bound in the scene file.</summary>
    public int BoundCallCount => _bound.Count;

    public int ListenerCount => _listeners.Count;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public bool Remove(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; the calls bound in the file stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Copies, so a call that adds or removes listeners does not upset this round.
        foreach (var call in _bound.ToArray()) Run(call);
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"A listener of a call list failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    internal void Bind(BoundCall call) => _bound.Add(call);

    /// <summary>
    /// A copy for a copied object: bound targets go through <paramref name="remap"/> so copies call
    /// copies; listeners added by code belong to the original and are not copied.
    /// </summary>
    internal CallList CopyWith(Func<object, object> remap)
    {
        var copy = new CallList();
        foreach (var call in _bound) copy._bound.Add(call.WithTarget(remap(call.Target)));
        return copy;
    }

    private static void Run(BoundCall call)
    {
        if (call.IsTargetGone) return;
        try
        {
            call.Method.Invoke(call.Target, call.Arguments);
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
            Log.Error($"The call {call} failed: {inner.GetType().Name}: {inner.Message}", call.Context);
        }
    }
}
