using System.Numerics;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// A bounding-volume tree over the world bounds of colliders that rest (have not moved for a
/// while), so a step meets and a ray finds them in about log n instead of visiting every one.
/// Built in one go; a collider that wakes is struck out and the tree keeps its place, so
/// the bounds stay conservative until the next build.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 4;

    private Node[] _nodes = [];
    private int _nodeCount;
    private Collider?[] _leaves = [];
    private Vector3[] _leafMin = [];
    private Vector3[] _leafMax = [];
    private float[] _keys = [];
    private int[] _order = [];
    private int[] _stack = new int[64];

    /// <summary>Colliders in the tree that have not been struck out.</summary>
    public int LiveCount { get; private set; }

    public int RemovedCount { get; private set; }

    /// <summary>Builds the tree over the given colliders, whose cached boxes are valid; each learns its leaf.</summary>
    public void Build(List<Collider> members)
    {
        var n = members.Count;
        if (_leaves.Length < n)
        {
            var size = Math.Max(n, _leaves.Length * 2);
            _leaves = new Collider?[size];
            _leafMin = new Vector3[size];
            _leafMax = new Vector3[size];
            _keys = new float[size];
            _order = new int[size];
            _nodes = new Node[2 * size];
        }
        else
        {
            Array.Clear(_leaves);
        }
        for (var i = 0; i < n; i++)
        {
            ref readonly var box = ref members[i].CachedBox;
            _leafMin[i] = box.Min;
            _leafMax[i] = box.Max;
            _order[i] = i;
        }
        _nodeCount = 0;
        if (n > 0) BuildNode(0, n);

        // The nodes hold ranges of the sorted order: lay the leaves out in it.
        for (var i = 0; i < n; i++)
        {
            var c = members[_order[i]];
            _leaves[i] = c;
            c.Leaf = i;
            ref readonly var box = ref c.CachedBox;
            _leafMin[i] = box.Min;
            _leafMax[i] = box.Max;
        }
        LiveCount = n;
        RemovedCount = 0;
    }

    /// <summary>Strikes a collider out; the tree keeps its shape.</summary>
    public void Remove(Collider collider)
    {
        var leaf = collider.Leaf;
        if (leaf < 0) return;
        collider.Leaf = -1;
        if (leaf >= _leaves.Length || !ReferenceEquals(_leaves[leaf], collider)) return;
        _leaves[leaf] = null;
        LiveCount--;
        RemovedCount++;
    }

    /// <summary>Adds every live collider whose bounds overlap the box (edges touching count) to <paramref name="into"/>.</summary>
    public void Overlapping(Vector3 min, Vector3 max, List<Collider> into)
    {
        if (_nodeCount == 0 || LiveCount == 0) return;
        var top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[_stack[--top]];
            if (!Touch(node.Min, node.Max, min, max)) continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                {
                    if (_leaves[i] is { } c && Touch(_leafMin[i], _leafMax[i], min, max)) into.Add(c);
                }
                continue;
            }
            Push(ref top, node.Left);
            Push(ref top, node.Right);
        }
    }

    /// <summary>
    /// Offers the visitor every live collider whose bounds the ray meets within the visitor's
    /// distance, which may shrink as it goes; nearer parts of the tree are visited first.
    /// </summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, ref TVisitor visitor) where TVisitor : struct, IColliderVisitor
    {
        if (_nodeCount == 0 || LiveCount == 0) return;
        var top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[_stack[--top]];
            if (!Meets(origin, direction, node.Min, node.Max, visitor.MaxDistance, out _)) continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                {
                    if (_leaves[i] is { } c && Meets(origin, direction, _leafMin[i], _leafMax[i], visitor.MaxDistance, out _)) visitor.Visit(c);
                }
                continue;
            }
            // The farther child goes on the stack first, so the nearer is visited first.
            var nearLeft = Meets(origin, direction, _nodes[node.Left].Min, _nodes[node.Left].Max, visitor.MaxDistance, out var left);
            var nearRight = Meets(origin, direction, _nodes[node.Right].Min, _nodes[node.Right].Max, visitor.MaxDistance, out var right);
            if (nearLeft && nearRight)
            {
                if (left <= right)
                {
                    Push(ref top, node.Right);
                    Push(ref top, node.Left);
                }
                else
                {
                    Push(ref top, node.Left);
                    Push(ref top, node.Right);
                }
            }
            else if (nearLeft) Push(ref top, node.Left);
            else if (nearRight) Push(ref top, node.Right);
        }
    }

    /// <summary>The test a box's own ray cast starts with, so the tree never drops a box that cast would hit.</summary>
    private static bool Meets(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance, out float near)
    {
        if (!Bounds.SlabTest(origin, direction, min, max, out near, out var far)) return false;
        return far >= 0f && near <= maxDistance;
    }

    private static bool Touch(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && bMin.X <= aMax.X
        && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y
        && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z;

    private void Push(ref int top, int node)
    {
        if (top == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = node;
    }

    /// <summary>Splits _order[first..first+count) at the median of the widest spread of centres.</summary>
    private int BuildNode(int first, int count)
    {
        var index = _nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var centreMin = min;
        var centreMax = max;
        for (var i = first; i < first + count; i++)
        {
            var leaf = _order[i];
            min = Vector3.Min(min, _leafMin[leaf]);
            max = Vector3.Max(max, _leafMax[leaf]);
            var centre = (_leafMin[leaf] + _leafMax[leaf]) * 0.5f;
            centreMin = Vector3.Min(centreMin, centre);
            centreMax = Vector3.Max(centreMax, centre);
        }
        if (count <= LeafSize)
        {
            _nodes[index] = new Node { Min = min, Max = max, First = first, Count = count };
            return index;
        }
        var spread = centreMax - centreMin;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = first; i < first + count; i++)
        {
            var leaf = _order[i];
            _keys[i] = (_leafMin[leaf][axis] + _leafMax[leaf][axis]) * 0.5f;
        }
        Array.Sort(_keys, _order, first, count);
        var half = count / 2;
        var left = BuildNode(first, half);
        var right = BuildNode(first + half, count - half);
        _nodes[index] = new Node { Min = min, Max = max, Left = left, Right = right };
        return index;
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Left;
        public int Right;
        public int First;
        public int Count;
    }
}
