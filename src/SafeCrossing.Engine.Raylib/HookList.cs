namespace SafeCrossing.Engine.Raylib;

/// <summary>
/// The handlers of an event as an array kept until the event changes, so calling each one
/// apart (to keep one failure from stopping the rest) makes no garbage every frame.
/// </summary>
internal sealed class HookList<T> where T : Delegate
{
    private T? _source;
    private Delegate[] _handlers = [];

    public Delegate[] Of(T? hooks)
    {
        if (hooks is null) return [];
        if (!ReferenceEquals(hooks, _source))
        {
            _handlers = hooks.GetInvocationList();
            _source = hooks;
        }
        return _handlers;
    }
}
