namespace SafeCrossing.Engine.Animation;

/// <summary>
/// The live components of one kind, in the order they became live. Removal while the frame walks
/// the list leaves a hole that is closed when the walk ends, so nothing is skipped or seen twice.
/// </summary>
internal sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> _items = [];
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private int _walking;
    private bool _holes;

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>An item, or null for a hole left by a removal during a walk.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (_members.Add(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_members.Remove(item)) return;
        var index = _items.IndexOf(item);
        if (_walking > 0)
        {
            _items[index] = null!;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        _items.RemoveAll(i => i is null);
        _holes = false;
    }
}
