using System.Numerics;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime.Physics;

/// <summary>
/// The world's own tree of boxes over its colliders, which ray casts, box queries and character moves
/// search. A leaf's box is loose: a collider that moves inside it costs nothing here, and one that leaves
/// it is put back with a box grown ahead along its last move, so a collider that keeps moving the same
/// way (an animal's hit zone, a walking character) is put back only every few frames.
/// </summary>
/// <remarks>
/// Insertion picks the sibling that grows the tree's surface the least, and on the walk back up each
/// node may swap a child with a grandchild where that shrinks the boxes, so near things stay together
/// whatever order colliders join in. Terrains stay out of the tree: their boxes span the level.
/// Each node also knows the layers of the colliders below it, so a search that asks for some layers
/// only passes by whole crowds of parts on other layers (an animal's hit zones, to a walker or a ray
/// for the ground) without opening them.
/// </remarks>
internal sealed class ColliderTree
{
    public const int Null = -1;

    /// <summary>Slack in metres round every leaf's box, unless the tree is made with another.</summary>
    public const float Margin = 0.3f;

    private readonly float _margin;

    /// <param name="margin">
    /// Slack in metres round a put-back leaf's box: more slack puts moving colliders back less often and
    /// makes searches open more leaves, so it suits a tree that is searched rarely.
    /// </param>
    public ColliderTree(float margin = Margin)
    {
        _margin = float.IsFinite(margin) && margin >= 0f ? margin : Margin;
    }

    /// <summary>Slack in metres round a put-back leaf's box.</summary>
    public float LeafMargin => _margin;

    /// <summary>How many of its last moves a put-back leaf's box reaches ahead.</summary>
    public const float Lead = 4f;

    // A put-back box never reaches further ahead than this, metres, so a teleport cannot bloat it.
    private const float MaxLead = 2f;

    internal struct Node
    {
        public Vector3 Min, Max;
        public int Parent;
        public int Left, Right;
        public int Height;
        public Collider? Collider;

        /// <summary>The layers (a mask) of the colliders at or below this node.</summary>
        public int Layers;

        public readonly bool IsLeaf => Left == Null;
    }

    // For the benches' probes: nodes the box queries opened, and leaves put back.
    internal long Visits, Reinserts;

    private Node[] _nodes = new Node[64];
    private int _root = Null;
    private int _free = Null;
    private int _used;
    private int[] _stack = new int[64];

    /// <summary>The root node, or <see cref="Null"/> when the tree is empty.</summary>
    public int Root => _root;

    /// <summary>The node store; only entries reachable from <see cref="Root"/> are meaningful.</summary>
    public Node[] Nodes => _nodes;

    /// <summary>Number of leaves.</summary>
    public int Count { get; private set; }

    /// <summary>Height of the tree (0 for a single leaf, −1 when empty).</summary>
    public int Height => _root == Null ? -1 : _nodes[_root].Height;

    /// <summary>Adds a leaf for <paramref name="collider"/> around <paramref name="box"/>; returns the leaf.</summary>
    public int Add(Collider collider, in Bounds box)
    {
        int leaf = Allocate();
        ref var node = ref _nodes[leaf];
        // Tight until it first moves: most colliders never do.
        node.Min = box.Min;
        node.Max = box.Max;
        node.Collider = collider;
        node.Height = 0;
        node.Layers = LayerBit(collider);
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    /// <summary>Takes a leaf out of the tree.</summary>
    public void Remove(int leaf)
    {
        if (leaf < 0 || leaf >= _used || !_nodes[leaf].IsLeaf || _nodes[leaf].Collider is null) return;
        RemoveLeaf(leaf);
        Release(leaf);
        Count--;
    }

    /// <summary>
    /// Tells the tree a leaf's collider now fills <paramref name="box"/>, having moved by
    /// <paramref name="displacement"/> since it was last told; true when the leaf had to be put back.
    /// </summary>
    public bool Move(int leaf, in Bounds box, Vector3 displacement)
    {
        ref var node = ref _nodes[leaf];
        if (Inside(box, node.Min, node.Max)) return false;
        Reinserts++;
        RemoveLeaf(leaf);
        var min = box.Min - new Vector3(_margin);
        var max = box.Max + new Vector3(_margin);
        var ahead = Vector3.Clamp(displacement * Lead, new Vector3(-MaxLead), new Vector3(MaxLead));
        if (!MathUtil.IsFinite(ahead)) ahead = Vector3.Zero;
        min += Vector3.Min(ahead, Vector3.Zero);
        max += Vector3.Max(ahead, Vector3.Zero);
        ref var moved = ref _nodes[leaf];
        moved.Min = min;
        moved.Max = max;
        moved.Layers = LayerBit(moved.Collider!);
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>Tells the tree a leaf's collider now stands on another layer.</summary>
    public void LayerChanged(int leaf)
    {
        if (leaf < 0 || leaf >= _used || !_nodes[leaf].IsLeaf || _nodes[leaf].Collider is not { } c) return;
        int bit = LayerBit(c);
        if (_nodes[leaf].Layers == bit) return;
        _nodes[leaf].Layers = bit;
        for (int index = _nodes[leaf].Parent; index != Null; index = _nodes[index].Parent)
        {
            ref var n = ref _nodes[index];
            n.Layers = _nodes[n.Left].Layers | _nodes[n.Right].Layers;
        }
    }

    private static int LayerBit(Collider c) => 1 << c.Owner.Layer;

    /// <summary>Appends to <paramref name="results"/> every collider whose leaf box overlaps <paramref name="box"/>.</summary>
    public void Query(in Bounds box, List<Collider> results) => Query(box, results, 0);

    /// <summary>
    /// Appends to <paramref name="results"/> every collider whose leaf box overlaps <paramref name="box"/>,
    /// but those on the layers of <paramref name="skipLayers"/> (a layer mask): in a crowd they would
    /// outnumber the rest, and the branches that hold only them are not opened.
    /// </summary>
    public void Query(in Bounds box, List<Collider> results, int skipLayers)
    {
        if (_root == Null) return;
        int wanted = ~skipLayers;
        var nodes = _nodes;
        var stack = _stack;
        int top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            Visits++;
            if ((node.Layers & wanted) == 0 || !Overlaps(node.Min, node.Max, box)) continue;
            if (node.IsLeaf)
            {
                var c = node.Collider!;
                if ((skipLayers & (1 << c.Owner.Layer)) == 0) results.Add(c);
                continue;
            }
            if (top + 2 > stack.Length) stack = GrowStack();
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    // Kept out of the query's loop, which it would otherwise slow.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int[] GrowStack()
    {
        Array.Resize(ref _stack, _stack.Length * 2);
        return _stack;
    }

    private static bool Inside(in Bounds box, Vector3 min, Vector3 max) =>
        box.Min.X >= min.X && box.Min.Y >= min.Y && box.Min.Z >= min.Z &&
        box.Max.X <= max.X && box.Max.Y <= max.Y && box.Max.Z <= max.Z;

    private static bool Overlaps(Vector3 min, Vector3 max, in Bounds box) =>
        min.X <= box.Max.X && max.X >= box.Min.X &&
        min.Y <= box.Max.Y && max.Y >= box.Min.Y &&
        min.Z <= box.Max.Z && max.Z >= box.Min.Z;

    // Half the surface area: the cost of a box in the insertion heuristic.
    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private int Allocate()
    {
        int index;
        if (_free != Null)
        {
            index = _free;
            _free = _nodes[index].Parent;
        }
        else
        {
            if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            index = _used++;
        }
        ref var node = ref _nodes[index];
        node.Parent = Null;
        node.Left = Null;
        node.Right = Null;
        node.Height = 0;
        node.Collider = null;
        node.Layers = 0;
        return index;
    }

    private void Release(int index)
    {
        ref var node = ref _nodes[index];
        node.Collider = null;
        node.Left = Null;
        node.Right = Null;
        node.Height = -1;
        node.Parent = _free;
        _free = index;
    }

    private void InsertLeaf(int leaf)
    {
        var nodes = _nodes;
        if (_root == Null)
        {
            _root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }
        var min = nodes[leaf].Min;
        var max = nodes[leaf].Max;

        // Walk down to the sibling whose union with the leaf adds the least surface, counting what every
        // node on the way grows by.
        int index = _root;
        while (!nodes[index].IsLeaf)
        {
            ref readonly var n = ref nodes[index];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, min), Vector3.Max(n.Max, max));
            float here = 2f * combined;
            float inherited = 2f * (combined - area);
            float left = ChildCost(n.Left, min, max) + inherited;
            float right = ChildCost(n.Right, min, max) + inherited;
            if (here < left && here < right) break;
            index = left < right ? n.Left : n.Right;
        }

        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int parent = Allocate();
        nodes = _nodes;
        ref var p = ref nodes[parent];
        p.Parent = oldParent;
        p.Min = Vector3.Min(nodes[sibling].Min, min);
        p.Max = Vector3.Max(nodes[sibling].Max, max);
        p.Height = nodes[sibling].Height + 1;
        p.Layers = nodes[sibling].Layers | nodes[leaf].Layers;
        p.Left = sibling;
        p.Right = leaf;
        nodes[sibling].Parent = parent;
        nodes[leaf].Parent = parent;
        if (oldParent == Null)
        {
            _root = parent;
        }
        else if (nodes[oldParent].Left == sibling)
        {
            nodes[oldParent].Left = parent;
        }
        else
        {
            nodes[oldParent].Right = parent;
        }
        Refit(parent);
    }

    private float ChildCost(int child, Vector3 min, Vector3 max)
    {
        ref readonly var c = ref _nodes[child];
        float union = Area(Vector3.Min(c.Min, min), Vector3.Max(c.Max, max));
        return c.IsLeaf ? union : union - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        var nodes = _nodes;
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Left == leaf ? nodes[parent].Right : nodes[parent].Left;
        if (grand == Null)
        {
            _root = sibling;
            nodes[sibling].Parent = Null;
            Release(parent);
        }
        else
        {
            if (nodes[grand].Left == parent) nodes[grand].Left = sibling;
            else nodes[grand].Right = sibling;
            nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        nodes[leaf].Parent = Null;
    }

    /// <summary>Walks from <paramref name="index"/> to the root, refitting each node and improving it by a rotation where one helps.</summary>
    private void Refit(int index)
    {
        var nodes = _nodes;
        while (index != Null)
        {
            Fit(index);
            Rotate(index);
            index = nodes[index].Parent;
        }
    }

    private void Fit(int index)
    {
        ref var n = ref _nodes[index];
        ref readonly var l = ref _nodes[n.Left];
        ref readonly var r = ref _nodes[n.Right];
        n.Height = 1 + Math.Max(l.Height, r.Height);
        n.Layers = l.Layers | r.Layers;
        n.Min = Vector3.Min(l.Min, r.Min);
        n.Max = Vector3.Max(l.Max, r.Max);
    }

    /// <summary>
    /// Weighs swapping <paramref name="outer"/> with one of <paramref name="inner"/>'s children: the one
    /// that shrinks <paramref name="inner"/>'s box most wins, if it beats <paramref name="best"/>.
    /// </summary>
    private void ConsiderSwap(int outer, int inner, ref float best, ref int swapOut, ref int swapIn, ref int host)
    {
        var nodes = _nodes;
        if (nodes[inner].IsLeaf) return;
        int f = nodes[inner].Left, g = nodes[inner].Right;
        float area = Area(nodes[inner].Min, nodes[inner].Max);
        // Pairing outer with g leaves f to move out, and the other way round.
        float withG = area - Area(Vector3.Min(nodes[outer].Min, nodes[g].Min), Vector3.Max(nodes[outer].Max, nodes[g].Max));
        float withF = area - Area(Vector3.Min(nodes[outer].Min, nodes[f].Min), Vector3.Max(nodes[outer].Max, nodes[f].Max));
        if (withG > best)
        {
            best = withG;
            swapOut = outer;
            swapIn = f;
            host = inner;
        }
        if (withF > best)
        {
            best = withF;
            swapOut = outer;
            swapIn = g;
            host = inner;
        }
    }

    /// <summary>
    /// Swaps one child of node <paramref name="a"/> with a grandchild on the other side when that shrinks
    /// the surface of the child that changes: the tree then keeps near things together however the
    /// colliders arrived. The node's own box is the same either way.
    /// </summary>
    private void Rotate(int a)
    {
        var nodes = _nodes;
        int b = nodes[a].Left, c = nodes[a].Right;
        float best = 0f;
        int swapOut = Null, swapIn = Null, host = Null;
        // b may trade places with one of c's children, or c with one of b's.
        ConsiderSwap(b, c, ref best, ref swapOut, ref swapIn, ref host);
        ConsiderSwap(c, b, ref best, ref swapOut, ref swapIn, ref host);
        if (host == Null) return;

        // swapOut (a child of a) and swapIn (a child of host, a's other child) trade places.
        ref var na = ref nodes[a];
        if (na.Left == swapOut) na.Left = swapIn;
        else na.Right = swapIn;
        nodes[swapIn].Parent = a;
        ref var nh = ref nodes[host];
        if (nh.Left == swapIn) nh.Left = swapOut;
        else nh.Right = swapOut;
        nodes[swapOut].Parent = host;
        Fit(host);
        Fit(a);
    }

    /// <summary>Checks the tree's links, heights and boxes; for tests.</summary>
    internal void Validate()
    {
        if (_root == Null)
        {
            if (Count != 0) throw new InvalidOperationException("empty tree with leaves counted");
            return;
        }
        if (_nodes[_root].Parent != Null) throw new InvalidOperationException("root has a parent");
        int leaves = ValidateNode(_root);
        if (leaves != Count) throw new InvalidOperationException($"{leaves} leaves reachable, {Count} counted");
    }

    private int ValidateNode(int index)
    {
        ref readonly var n = ref _nodes[index];
        if (n.IsLeaf)
        {
            if (n.Collider is null || n.Height != 0) throw new InvalidOperationException("bad leaf");
            if (n.Layers != LayerBit(n.Collider)) throw new InvalidOperationException("leaf on a layer its collider is not on");
            return 1;
        }
        ref readonly var l = ref _nodes[n.Left];
        ref readonly var r = ref _nodes[n.Right];
        if (l.Parent != index || r.Parent != index) throw new InvalidOperationException("broken parent link");
        if (n.Height != 1 + Math.Max(l.Height, r.Height)) throw new InvalidOperationException("wrong height");
        if (n.Min != Vector3.Min(l.Min, r.Min) || n.Max != Vector3.Max(l.Max, r.Max)) throw new InvalidOperationException("box does not fit its children");
        if (n.Layers != (l.Layers | r.Layers)) throw new InvalidOperationException("layers do not match its children's");
        return ValidateNode(n.Left) + ValidateNode(n.Right);
    }
}
