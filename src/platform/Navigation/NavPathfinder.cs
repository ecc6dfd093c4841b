namespace TarvelHero.Platform;

/// <summary>
/// A* on a <see cref="NavGrid"/>: 8 neighbours without corner cutting, weighted octile distance, a binary heap and buffers
/// that live as long as the finder, so a query allocates nothing beyond growing the caller's corner list.
/// The cell path is pulled tight with line-of-sight tests between its turning cells.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const float HeuristicWeight = 1.5f;

    public readonly NavGrid Grid;

    /// <summary>A search that expands more cells than this gives up and heads for the nearest cell it reached.</summary>
    public int MaxExpanded = 250_000;

    /// <summary>Cells expanded by the last query (0 when a straight line did).</summary>
    public int LastExpanded { get; private set; }
    public long TotalExpanded { get; private set; }
    public int Queries { get; private set; }

    // One record per cell, so a neighbour test touches one cache line.
    private struct Node
    {
        public float G;
        public int Parent;
        public int Seen;    // search number in which the cell was reached
        public int Closed;  // search number in which the cell was expanded
    }

    private readonly Node[] _nodes;
    private int _search;
    // Sized for a search across the whole city (a route from one end to the other holds a few thousand open
    // cells), so the open list does not grow in the middle of play.
    private int[] _heapNode = new int[8192];
    private float[] _heapKey = new float[8192];
    private int _heapCount;
    private readonly List<int> _cells;
    private readonly List<int> _turns;

    public NavPathfinder(NavGrid grid)
    {
        Grid = grid;
        int n = grid.CellCount;
        _nodes = new Node[n];
        // A route across the whole grid, with its detours, in cells: a long walk must not grow them mid-play.
        int route = Math.Min(n, 2 * (grid.Width + grid.Depth));
        _cells = new List<int>(route);
        _turns = new List<int>(route);
    }

    /// <summary>
    /// Finds the corners of a path from <paramref name="start"/> towards <paramref name="goal"/> and writes them to
    /// <paramref name="corners"/> (first the start, last the end). A goal off the walkable cells, or out of reach,
    /// becomes the nearest walkable point the start can reach. False when the start is nowhere near the grid.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var begun = Begin(start, goal, corners);
        if (begun != Begun.Searching) return begun == Begun.Answered;
        Continue(int.MaxValue, out _);
        Finish(corners);
        return true;
    }

    /// <summary>What <see cref="Begin"/> did: found no start, answered with a straight line, or started a search.</summary>
    internal enum Begun { NoStart, Answered, Searching }

    // The search under way: set up by Begin, carried on by Continue, read by Finish.
    private Vector3 _start, _goal;
    private int _startCell, _goalCell, _gx, _gz, _best, _expanded;
    private float _bestH;
    private bool _ended;

    /// <summary>
    /// Starts a query as <see cref="FindPath"/> does. A straight line is answered at once, into
    /// <paramref name="corners"/>; otherwise the search is set up for <see cref="Continue"/>, which may be spread over
    /// frames. Another query started before <see cref="Finish"/> abandons it.
    /// </summary>
    internal Begun Begin(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        Queries++;
        LastExpanded = 0;
        _ended = true;
        var g = Grid;
        g.CellOf(start, out int sx, out int sz);
        if (!g.IsWalkable(sx, sz))
        {
            if (!g.FindNearestCell(start, 3f, 0, out sx, out sz)) return Begun.NoStart;
            start = g.CellCenter(sx, sz);
        }
        else start.Y = g.Heights[sz * g.Width + sx];
        int region = g.Region[sz * g.Width + sx];

        g.CellOf(goal, out int gx, out int gz);
        if (g.RegionAt(gx, gz) == region) goal.Y = g.Heights[gz * g.Width + gx];
        else
        {
            if (!g.FindNearestCell(goal, float.PositiveInfinity, region, out gx, out gz)) return Begun.NoStart;
            goal = g.CellCenter(gx, gz);
        }

        if (g.LineOfSight(start, goal))
        {
            corners.Add(start);
            corners.Add(goal);
            return Begun.Answered;
        }

        _start = start;
        _goal = goal;
        _gx = gx;
        _gz = gz;
        _startCell = sz * g.Width + sx;
        _goalCell = gz * g.Width + gx;
        int search = ++_search;
        if (search == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) { _nodes[i].Seen = 0; _nodes[i].Closed = 0; }
            _search = search = 1;
        }
        _heapCount = 0;
        ref var s0 = ref _nodes[_startCell];
        s0.G = 0f;
        s0.Parent = _startCell;
        s0.Seen = search;
        Push(_startCell, Heuristic(sx, sz, gx, gz));
        _best = _startCell;
        _bestH = float.PositiveInfinity;
        _expanded = 0;
        _ended = false;
        return Begun.Searching;
    }

    /// <summary>
    /// Expands up to <paramref name="cells"/> more cells of the search <see cref="Begin"/> started (<paramref name="used"/>
    /// says how many); true once it has ended: at the goal, with nothing left to open, or past <see cref="MaxExpanded"/>.
    /// </summary>
    internal bool Continue(int cells, out int used)
    {
        used = 0;
        if (_ended) return true;
        var grid = Grid;
        var links0 = grid.Links;
        var nodes = _nodes;
        int w = grid.Width, search = _search, goalCell = _goalCell, gx = _gx, gz = _gz;
        while (used < cells)
        {
            if (_heapCount == 0) { _ended = true; break; }
            int c = Pop();
            ref var cn = ref nodes[c];
            if (cn.Closed == search) continue;
            cn.Closed = search;
            if (c == goalCell) { _best = c; _ended = true; break; }
            int cx = c % w, cz = c / w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < _bestH) { _bestH = h; _best = c; }
            if (++_expanded > MaxExpanded) { _ended = true; break; }
            used++;
            float gc = cn.G;
            int links = links0[c];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0) continue;
                int nx = cx + NavGrid.Dx[k], nz = cz + NavGrid.Dz[k];
                int n = nz * w + nx;
                ref var nn = ref nodes[n];
                if (nn.Closed == search) continue;
                float ng = gc + (k < 4 ? 1f : Diagonal);
                if (nn.Seen == search && ng >= nn.G) continue;
                nn.Seen = search;
                nn.G = ng;
                nn.Parent = c;
                // Weighting the estimate cuts the cells a search expands in a street grid ten- to fortyfold;
                // the paths it finds, once pulled tight, come out within a fraction of a percent of the shortest.
                Push(n, ng + Heuristic(nx, nz, gx, gz) * HeuristicWeight);
            }
        }
        TotalExpanded += used;
        LastExpanded = Math.Min(_expanded, MaxExpanded);
        return _ended;
    }

    /// <summary>Writes the corners of the ended search: to the goal, or to the nearest cell to it the search reached.</summary>
    internal void Finish(List<Vector3> corners)
    {
        var g = Grid;
        corners.Clear();
        int reached = _best, startCell = _startCell;
        var goal = reached != _goalCell ? g.CellCenter(reached % g.Width, reached / g.Width) : _goal;
        _cells.Clear();
        for (int c = reached; c != startCell; c = _nodes[c].Parent) _cells.Add(c);
        _cells.Add(startCell);
        _cells.Reverse();
        Pull(_start, goal, corners);
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    // Keeps the cells where the path turns, then from each corner jumps to the furthest turn it can see
    // (galloping, then halving), so a long zig-zag costs a few line tests per corner rather than one per turn.
    private void Pull(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var g = Grid;
        int w = g.Width;
        _turns.Clear();
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
            if (b - a != c - b) _turns.Add(b);
        }
        corners.Add(start);
        var anchor = start;
        if (!g.LineOfSight(start, Center(_turns.Count > 0 ? _turns[0] : _cells[^1])))
        {
            anchor = Center(_cells[0]);
            corners.Add(anchor);
        }
        // Candidates are the turns and then the goal (index _turns.Count); the next one is always in sight.
        int last = _turns.Count, at = -1;
        while (true)
        {
            int lo = at + 1;
            if (lo >= last) break;
            int hi = -1, step = 1;
            while (true)
            {
                int probe = Math.Min(lo + step, last);
                if (g.LineOfSight(anchor, Candidate(probe))) { lo = probe; if (probe == last) break; step *= 2; }
                else { hi = probe; break; }
            }
            if (hi >= 0)
                while (hi - lo > 1)
                {
                    int mid = (lo + hi) >> 1;
                    if (g.LineOfSight(anchor, Candidate(mid))) lo = mid; else hi = mid;
                }
            if (lo == last) break;
            anchor = Candidate(lo);
            corners.Add(anchor);
            at = lo;
        }
        if (!g.LineOfSight(anchor, goal))
        {
            var lastCell = Center(_cells[^1]);
            if (Vector3.DistanceSquared(lastCell, anchor) > 1e-6f) corners.Add(lastCell);
        }
        corners.Add(goal);

        Vector3 Candidate(int i) => i < _turns.Count ? Center(_turns[i]) : goal;
        Vector3 Center(int cell) => g.CellCenter(cell % w, cell / w);
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int n = --_heapCount;
        if (n > 0)
        {
            int node = _heapNode[n];
            float key = _heapKey[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && _heapKey[r] < _heapKey[l] ? r : l;
                if (_heapKey[m] >= key) break;
                _heapNode[i] = _heapNode[m];
                _heapKey[i] = _heapKey[m];
                i = m;
            }
            _heapNode[i] = node;
            _heapKey[i] = key;
        }
        return top;
    }
}
