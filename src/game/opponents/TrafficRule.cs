namespace TarvelHero.Game;

/// <summary>
/// Keeps vehicles from driving through each other, since their volumes only halt them for people. Two rules:
/// a junction holds one vehicle at a time (a vehicle about to enter one that another holds waits before it; the
/// holder lets go once it has left), and a vehicle waits while another one heading the same way is close ahead of it
/// in its lane. Junctions are ground rectangles (x, z).
/// </summary>
public sealed class TrafficRule
{
    /// <summary>How far ahead of its centre a vehicle looks for a junction to claim.</summary>
    public float JunctionLookAhead = 7f;
    /// <summary>Centre-to-centre gap kept to the vehicle ahead, and the half width of the lane checked.</summary>
    public float FollowGap = 9f, LaneHalfWidth = 1.6f;

    private Rect[] _junctions = Array.Empty<Rect>();
    private MovingObjects?[] _holders = Array.Empty<MovingObjects?>();

    public IReadOnlyList<Rect> Junctions => _junctions;

    public void SetJunctions(Rect[] junctions)
    {
        _junctions = junctions;
        _holders = new MovingObjects?[junctions.Length];
    }

    public void Clear() => Array.Clear(_holders);

    /// <summary>The vehicle that holds junction <paramref name="index"/>, if any.</summary>
    public MovingObjects? Holder(int index) => _holders[index];

    private Vector2[] _pos = new Vector2[64], _dir = new Vector2[64];

    internal void Apply(List<MovingObjects> vehicles)
    {
        int n = vehicles.Count;
        if (_pos.Length < n) { _pos = new Vector2[n * 2]; _dir = new Vector2[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var t = vehicles[i].transform;
            t.GetPositionAndRotation(out var p, out var r);
            _pos[i] = new Vector2(p.X, p.Z);
            var f = Vector3.Transform(Vector3.UnitZ, r);
            var h = new Vector2(f.X, f.Z);
            float l = h.Length();
            _dir[i] = l > 1e-5f ? h / l : new Vector2(0f, 1f);
        }
        // Let go of junctions whose holder left them or went away.
        for (int j = 0; j < _holders.Length; j++)
        {
            var h = _holders[j];
            if (h is null) continue;
            if (h == null || !h.isActiveAndEnabled) { _holders[j] = null; continue; }
            var p = Flat(h.transform.position);
            if (!Inside(j, p) && JunctionAhead(p, Heading(h)) != j) _holders[j] = null;
        }
        for (int i = 0; i < n; i++)
        {
            var v = vehicles[i];
            if (v.agent is null || !v.agent.enabled) continue;   // halted or not started: nothing to decide
            v.Yield(MustWait(i, v, n));
        }
    }

    private bool MustWait(int i, MovingObjects v, int n)
    {
        var p = _pos[i];
        var f = _dir[i];
        int ahead = JunctionAhead(p, f);
        if (ahead >= 0 && !Inside(ahead, p))
        {
            var holder = _holders[ahead];
            if (holder is null) _holders[ahead] = v;
            else if (!ReferenceEquals(holder, v)) return true;
        }
        for (int k = 0; k < n; k++)
        {
            if (k == i) continue;
            var d = _pos[k] - p;
            float along = d.X * f.X + d.Y * f.Y;
            if (along <= 0f || along > FollowGap) continue;
            float side = MathF.Abs(d.X * f.Y - d.Y * f.X);
            if (side > LaneHalfWidth) continue;
            var g = _dir[k];
            if (g.X * f.X + g.Y * f.Y > 0.5f) return true;
        }
        return false;
    }

    /// <summary>The junction the vehicle is in or about to enter, or -1.</summary>
    private int JunctionAhead(Vector2 p, Vector2 heading)
    {
        var q = p + heading * JunctionLookAhead;
        for (int j = 0; j < _junctions.Length; j++)
            if (Inside(j, q)) return j;
        for (int j = 0; j < _junctions.Length; j++)
            if (Inside(j, p)) return j;
        return -1;
    }

    private bool Inside(int j, Vector2 p)
    {
        var r = _junctions[j];
        return p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector2 Heading(MovingObjects v)
    {
        var f = v.transform.forward;
        var h = new Vector2(f.X, f.Z);
        float l = h.Length();
        return l > 1e-5f ? h / l : new Vector2(0f, 1f);
    }
}
