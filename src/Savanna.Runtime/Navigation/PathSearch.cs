namespace Savanna.Runtime.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours (diagonals only where both side cells are free)
/// and the (slightly weighted) octile distance as heuristic. Its arrays are kept between searches, so a search allocates
/// nothing once they have grown to the grid.
/// </summary>
internal sealed class PathSearch
{
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapF = Array.Empty<float>();
    private int _heapCount;
    private int _generation;
    private readonly List<int> _cells = new();

    /// <summary>Nodes expanded by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>Finds the cells from start to goal (both included) into <paramref name="cells"/>; false when none is found within <paramref name="maxExpanded"/>.</summary>
    public bool Find(NavGrid grid, int start, int goal, List<int> cells, int maxExpanded)
    {
        cells.Clear();
        Expanded = 0;
        int n = grid.Count;
        if (_g.Length < n)
        {
            _g = new float[n];
            _parent = new int[n];
            _stamp = new int[n];
            _closed = new bool[n];
            _heap = new int[n];
            _heapF = new float[n];
            _generation = 0;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        int gen = _generation;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        _heapCount = 0;
        Touch(start, gen);
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        var walk = grid.Walkable;
        const float diagonal = 1.41421356f;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (_closed[current]) continue;
            _closed[current] = true;
            if (current == goal)
            {
                for (int c = goal; c >= 0; c = _parent[c]) cells.Add(c);
                cells.Reverse();
                return true;
            }
            if (++Expanded > maxExpanded) return false;
            int cx = current % w, cz = current / w;
            float gc = _g[current];
            for (int dz = -1; dz <= 1; dz++)
            {
                int nz = cz + dz;
                if (nz < 0 || nz >= grid.Depth) continue;
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx;
                    if (nx < 0 || nx >= w) continue;
                    int next = nx + nz * w;
                    if (!walk[next]) continue;
                    float cost = 1f;
                    if (dx != 0 && dz != 0)
                    {
                        if (!walk[cx + dx + cz * w] || !walk[cx + nz * w]) continue;
                        cost = diagonal;
                    }
                    Touch(next, gen);
                    if (_closed[next]) continue;
                    float g = gc + cost;
                    if (g >= _g[next]) continue;
                    _g[next] = g;
                    _parent[next] = current;
                    Push(next, g + Heuristic(nx, nz, gx, gz));
                }
            }
        }
        return false;
    }

    private void Touch(int i, int gen)
    {
        if (_stamp[i] == gen) return;
        _stamp[i] = gen;
        _g[i] = float.PositiveInfinity;
        _closed[i] = false;
    }

    // Weighting the octile distance a little above 1 makes long searches over open ground expand far
    // fewer cells, for paths at most that much longer; straightening removes most of the difference.
    private const float HeuristicWeight = 1.2f;

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return HeuristicWeight * (dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx);
    }

    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2 + 16);
            Array.Resize(ref _heapF, _heap.Length);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heap[i] = _heap[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapF[i] = f;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heap[last];
            float f = _heapF[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapF[child + 1] < _heapF[child]) child++;
                if (_heapF[child] >= f) break;
                _heap[i] = _heap[child];
                _heapF[i] = _heapF[child];
                i = child;
            }
            _heap[i] = cell;
            _heapF[i] = f;
        }
        return top;
    }
}
