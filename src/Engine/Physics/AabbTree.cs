using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A dynamic bounding-volume tree of colliders. Each leaf keeps a box a little larger than its collider, so a
/// collider that moves a few centimetres a frame stays in its leaf and only one that leaves the box is moved.
/// Leaves are placed where they grow the tree's surface least and the tree is kept balanced by rotations.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;

    /// <summary>How much larger than its collider a leaf's box is, on every side (metres).</summary>
    internal const float Margin = 0.2f;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent; // the next free node while on the free list
        public int Left;
        public int Right;
        public int Height; // 0 for leaves, -1 for free nodes
        public Collider? Item;

        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[64];
    private int _root = Null;
    private int _free = Null;
    private int _next;
    private int[] _stack = new int[64];

    public int Root => _root;

    /// <summary>Adds a leaf around the tight box and returns its id.</summary>
    public int Insert(Collider item, Vector3 min, Vector3 max)
    {
        var leaf = Allocate();
        _nodes[leaf].Min = min - new Vector3(Margin);
        _nodes[leaf].Max = max + new Vector3(Margin);
        _nodes[leaf].Item = item;
        _nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        FreeNode(leaf);
    }

    /// <summary>Moves a leaf when the tight box has left its fat box; returns whether it moved.</summary>
    public bool Update(int leaf, Vector3 min, Vector3 max)
    {
        ref var n = ref _nodes[leaf];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
            return false;
        RemoveLeaf(leaf);
        _nodes[leaf].Min = min - new Vector3(Margin);
        _nodes[leaf].Max = max + new Vector3(Margin);
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>Adds to <paramref name="buffer"/> every collider whose leaf box the ray enters within <paramref name="maxDistance"/>,
    /// each box grown by <paramref name="grow"/> (a swept sphere's radius).</summary>
    public void QueryRay(Vector3 origin, Vector3 inverseDirection, float maxDistance, Vector3 grow, ref Collider[] buffer, ref int count)
    {
        if (_root == Null) return;
        var top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            var i = _stack[--top];
            ref var n = ref _nodes[i];
            if (!Geometry.RayAabbInv(origin, inverseDirection, n.Min - grow, n.Max + grow, maxDistance)) continue;
            if (n.IsLeaf)
            {
                Append(ref buffer, ref count, n.Item!);
                continue;
            }
            Push(ref top, n.Left, n.Right);
        }
    }

    /// <summary>Adds to <paramref name="buffer"/> every collider whose leaf box touches the box.</summary>
    public void QueryBox(Vector3 min, Vector3 max, ref Collider[] buffer, ref int count)
    {
        if (_root == Null) return;
        var top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            var i = _stack[--top];
            ref var n = ref _nodes[i];
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.IsLeaf)
            {
                Append(ref buffer, ref count, n.Item!);
                continue;
            }
            Push(ref top, n.Left, n.Right);
        }
    }

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty).</summary>
    internal int Height => _root == Null ? -1 : _nodes[_root].Height;

    private void Push(ref int top, int a, int b)
    {
        if (top + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = a;
        _stack[top++] = b;
    }

    private static void Append(ref Collider[] buffer, ref int count, Collider c)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = c;
    }

    private int Allocate()
    {
        int id;
        if (_free != Null)
        {
            id = _free;
            _free = _nodes[id].Parent;
        }
        else
        {
            if (_next == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            id = _next++;
        }
        _nodes[id] = new Node { Parent = Null, Left = Null, Right = Null, Height = 0 };
        return id;
    }

    private void FreeNode(int id)
    {
        _nodes[id] = new Node { Parent = _free, Left = Null, Right = Null, Height = -1 };
        _free = id;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private float UnionArea(int a, Vector3 min, Vector3 max) =>
        Area(Vector3.Min(_nodes[a].Min, min), Vector3.Max(_nodes[a].Max, max));

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Walk down to the sibling whose pairing with the leaf costs the least added surface.
        var min = _nodes[leaf].Min;
        var max = _nodes[leaf].Max;
        var index = _root;
        while (!_nodes[index].IsLeaf)
        {
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            var area = Area(_nodes[index].Min, _nodes[index].Max);
            var combined = UnionArea(index, min, max);
            var cost = 2f * combined;
            var inherited = 2f * (combined - area);
            var costLeft = ChildCost(left, min, max) + inherited;
            var costRight = ChildCost(right, min, max) + inherited;
            if (cost < costLeft && cost < costRight) break;
            index = costLeft < costRight ? left : right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Min = Vector3.Min(min, _nodes[sibling].Min);
        _nodes[newParent].Max = Vector3.Max(max, _nodes[sibling].Max);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Left = sibling;
        _nodes[newParent].Right = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent == Null) _root = newParent;
        else if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = newParent;
        else _nodes[oldParent].Right = newParent;

        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 min, Vector3 max)
    {
        var union = UnionArea(child, min, max);
        return _nodes[child].IsLeaf ? union : union - Area(_nodes[child].Min, _nodes[child].Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grandParent = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grandParent != Null)
        {
            if (_nodes[grandParent].Left == parent) _nodes[grandParent].Left = sibling;
            else _nodes[grandParent].Right = sibling;
            _nodes[sibling].Parent = grandParent;
            FreeNode(parent);
            Refit(grandParent);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
    }

    /// <summary>Rebalances and recomputes boxes and heights from <paramref name="index"/> up to the root.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            _nodes[index].Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
            _nodes[index].Min = Vector3.Min(_nodes[left].Min, _nodes[right].Min);
            _nodes[index].Max = Vector3.Max(_nodes[left].Max, _nodes[right].Max);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>Rotates the taller child of <paramref name="a"/> up when the heights differ by more than one; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        if (_nodes[a].IsLeaf || _nodes[a].Height < 2) return a;
        var b = _nodes[a].Left;
        var c = _nodes[a].Right;
        var balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return RotateUp(a, c, b, rightChild: true);
        if (balance < -1) return RotateUp(a, b, c, rightChild: false);
        return a;
    }

    /// <summary>Lifts child <paramref name="up"/> of <paramref name="a"/> into its place; <paramref name="a"/> keeps <paramref name="other"/> and the shorter grandchild.</summary>
    private int RotateUp(int a, int up, int other, bool rightChild)
    {
        var f = _nodes[up].Left;
        var g = _nodes[up].Right;

        // up takes a's place under a's parent.
        _nodes[up].Left = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        var p = _nodes[up].Parent;
        if (p == Null) _root = up;
        else if (_nodes[p].Left == a) _nodes[p].Left = up;
        else _nodes[p].Right = up;

        // The taller grandchild stays with up; the shorter one goes to a where up was.
        var (keep, give) = _nodes[f].Height > _nodes[g].Height ? (f, g) : (g, f);
        _nodes[up].Right = keep;
        if (rightChild) _nodes[a].Right = give;
        else _nodes[a].Left = give;
        _nodes[give].Parent = a;

        _nodes[a].Min = Vector3.Min(_nodes[other].Min, _nodes[give].Min);
        _nodes[a].Max = Vector3.Max(_nodes[other].Max, _nodes[give].Max);
        _nodes[a].Height = 1 + Math.Max(_nodes[other].Height, _nodes[give].Height);
        _nodes[up].Min = Vector3.Min(_nodes[a].Min, _nodes[keep].Min);
        _nodes[up].Max = Vector3.Max(_nodes[a].Max, _nodes[keep].Max);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        return up;
    }

    /// <summary>Checks parent links, boxes and heights (tests).</summary>
    internal void Validate()
    {
        if (_root == Null) return;
        if (_nodes[_root].Parent != Null) throw new InvalidOperationException("root has a parent");
        Check(_root);

        int Check(int i)
        {
            ref var n = ref _nodes[i];
            if (n.IsLeaf)
            {
                if (n.Height != 0 || n.Item is null) throw new InvalidOperationException("bad leaf " + i);
                return 0;
            }
            if (_nodes[n.Left].Parent != i || _nodes[n.Right].Parent != i) throw new InvalidOperationException("bad parent link at " + i);
            var h = 1 + Math.Max(Check(n.Left), Check(n.Right));
            if (h != n.Height) throw new InvalidOperationException("bad height at " + i);
            var min = Vector3.Min(_nodes[n.Left].Min, _nodes[n.Right].Min);
            var max = Vector3.Max(_nodes[n.Left].Max, _nodes[n.Right].Max);
            if (min != n.Min || max != n.Max) throw new InvalidOperationException("bad box at " + i);
            return h;
        }
    }
}
