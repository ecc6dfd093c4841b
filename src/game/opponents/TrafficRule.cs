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

    internal void Apply(List<MovingObjects> vehicles)
    {
        // Let go of junctions whose holder left them or went away.
        for (int j = 0; j < _holders.Length; j++)
        {
            var h = _holders[j];
            if (h is null) continue;
            if (h == null || !h.isActiveAndEnabled || (!Inside(j, Flat(h.transform.position)) && JunctionAhead(h) != j)) _holders[j] = null;
        }
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v.agent is null || !v.agent.enabled) continue;   // halted or not started: nothing to decide
            v.Yield(MustWait(v, vehicles));
        }
    }

    private bool MustWait(MovingObjects v, List<MovingObjects> vehicles)
    {
        var p = Flat(v.transform.position);
        var f = Heading(v);
        int ahead = JunctionAhead(v);
        if (ahead >= 0 && !Inside(ahead, p))
        {
            var holder = _holders[ahead];
            if (holder is null) _holders[ahead] = v;
            else if (!ReferenceEquals(holder, v)) return true;
        }
        for (int k = 0; k < vehicles.Count; k++)
        {
            var u = vehicles[k];
            if (ReferenceEquals(u, v)) continue;
            var d = Flat(u.transform.position) - p;
            float along = d.X * f.X + d.Y * f.Y;
            if (along <= 0f || along > FollowGap) continue;
            float side = MathF.Abs(d.X * f.Y - d.Y * f.X);
            if (side > LaneHalfWidth) continue;
            var g = Heading(u);
            if (g.X * f.X + g.Y * f.Y > 0.5f) return true;
        }
        return false;
    }

    /// <summary>The junction the vehicle is in or about to enter, or -1.</summary>
    private int JunctionAhead(MovingObjects v)
    {
        var p = Flat(v.transform.position);
        var q = p + Heading(v) * JunctionLookAhead;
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
