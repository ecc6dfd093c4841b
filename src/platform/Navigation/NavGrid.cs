namespace TarvelHero.Platform;

/// <summary>An oriented box the bake reads: a solid that blocks, a surface whose top is walkable, or an area to keep out of.</summary>
public readonly struct NavObstacle
{
    public readonly Vector3 center;
    public readonly Vector3 halfExtents;
    public readonly Quaternion rotation;

    public NavObstacle(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        this.center = center;
        this.halfExtents = Vector3.Abs(halfExtents);
        this.rotation = Quaternion.Normalize(rotation);
    }

    public NavObstacle(Vector3 center, Vector3 halfExtents) : this(center, halfExtents, Quaternion.Identity) { }

    public static NavObstacle FromBounds(Bounds b) => new(b.center, b.extents, Quaternion.Identity);
}

public sealed class NavBakeSettings
{
    /// <summary>Edge of a grid cell in world units; kept at 0.5 or finer.</summary>
    public float cellSize = 0.5f;
    /// <summary>Agents keep this far from solids and from keep-out areas.</summary>
    public float agentRadius = 0.4f;
    /// <summary>Solids that rise no higher than this over the ground are stepped over; also the largest height step between cells.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Solids whose underside is higher than this over the ground (a bridge deck, a sign) leave the cell free.</summary>
    public float agentHeight = 2f;
}

/// <summary>
/// The walkable grid of a scene: square cells over (x, z), each with a ground height and a walkable flag, and a
/// region number so that a destination no agent can reach is swapped for the nearest point it can.
/// One ground level: streets, squares and parks, with bridges as raised surfaces.
/// </summary>
internal sealed class NavGrid
{
    public readonly int Width, Depth;
    public readonly float CellSize;
    /// <summary>World position of the corner of cell (0, 0), at the lowest x and z.</summary>
    public readonly Vector3 Origin;
    public readonly NavBakeSettings Settings;
    internal readonly float[] Heights;
    internal readonly bool[] Walkable;
    internal readonly int[] Region;
    internal readonly byte[] Links;

    private NavGrid(Vector3 origin, int width, int depth, float cell, NavBakeSettings settings)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cell;
        Settings = settings;
        Heights = new float[width * depth];
        Walkable = new bool[width * depth];
        Region = new int[width * depth];
        Links = new byte[width * depth];
    }

    public int CellCount => Width * Depth;

    public int WalkableCount
    {
        get { int n = 0; foreach (var w in Walkable) if (w) n++; return n; }
    }

    /// <summary>
    /// Bakes the grid over <paramref name="area"/>. Without <paramref name="surfaces"/> the whole area is ground at the
    /// area's bottom; with them, a cell is ground where a surface covers its centre, at the highest such top.
    /// A solid blocks a cell where, grown by the agent radius, it fills any of the space from step height to agent
    /// height over the ground. A keep-out area (water), grown by the radius too, blocks a cell where its top reaches the ground.
    /// </summary>
    public static NavGrid Bake(Bounds area, IReadOnlyList<NavObstacle> obstacles, NavBakeSettings? settings = null,
        IReadOnlyList<NavObstacle>? surfaces = null, IReadOnlyList<NavObstacle>? keepOut = null)
    {
        settings ??= new NavBakeSettings();
        float cell = Math.Clamp(settings.cellSize, 0.05f, 0.5f);
        int w = Math.Max(1, (int)MathF.Ceiling(area.size.X / cell));
        int d = Math.Max(1, (int)MathF.Ceiling(area.size.Z / cell));
        var g = new NavGrid(new Vector3(area.min.X, area.min.Y, area.min.Z), w, d, cell, settings);

        if (surfaces is null || surfaces.Count == 0)
        {
            Array.Fill(g.Heights, area.min.Y);
            Array.Fill(g.Walkable, true);
        }
        else
        {
            Array.Fill(g.Heights, float.NegativeInfinity);
            foreach (var s in surfaces)
                g.ForCells(s, 0f, (i, lo, hi) => { if (hi > g.Heights[i]) g.Heights[i] = hi; });
            for (int i = 0; i < g.Heights.Length; i++)
            {
                if (float.IsNegativeInfinity(g.Heights[i])) g.Heights[i] = float.NaN;
                else g.Walkable[i] = true;
            }
        }

        float r = settings.agentRadius, step = settings.stepHeight, height = settings.agentHeight;
        foreach (var o in obstacles)
            g.ForCells(o, r, (i, lo, hi) =>
            {
                float ground = g.Heights[i];
                if (float.IsNaN(ground)) return;
                if (hi > ground + step && lo < ground + height) g.Walkable[i] = false;
            });
        if (keepOut is not null)
            foreach (var k in keepOut)
                g.ForCells(k, r, (i, lo, hi) =>
                {
                    float ground = g.Heights[i];
                    // Water level with the ground or above it; a deck over the water stays free.
                    if (!float.IsNaN(ground) && hi > ground - 0.05f) g.Walkable[i] = false;
                });

        g.Link();
        g.LabelRegions();
        return g;
    }

    // Calls back for every cell whose centre column meets the box (its horizontal axes grown by `grow`),
    // with the box's height span on that column.
    private void ForCells(in NavObstacle box, float grow, Action<int, float, float> onCell)
    {
        var rot = box.rotation;
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var ay = Vector3.Transform(Vector3.UnitY, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        // Grow only the part of each axis that lies flat, so a low kerb does not grow taller.
        var he = box.halfExtents + grow * new Vector3(Flat(ax), Flat(ay), Flat(az));
        var axes = (ax, ay, az);
        float rx = MathF.Abs(ax.X) * he.X + MathF.Abs(ay.X) * he.Y + MathF.Abs(az.X) * he.Z;
        float rz = MathF.Abs(ax.Z) * he.X + MathF.Abs(ay.Z) * he.Y + MathF.Abs(az.Z) * he.Z;
        int x0 = Math.Max(0, (int)MathF.Floor((box.center.X - rx - Origin.X) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((box.center.X + rx - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((box.center.Z - rz - Origin.Z) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((box.center.Z + rz - Origin.Z) / CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float cx = Origin.X + (x + 0.5f) * CellSize, cz = Origin.Z + (z + 0.5f) * CellSize;
                if (VerticalSpan(box.center, axes, he, cx, cz, out float lo, out float hi)) onCell(z * Width + x, lo, hi);
            }
    }

    private static float Flat(Vector3 axis) => MathF.Sqrt(MathF.Max(0f, 1f - axis.Y * axis.Y));

    // Where the vertical line through (x, z) enters and leaves the box: slab test along +Y in the box's frame.
    private static bool VerticalSpan(Vector3 c, (Vector3 x, Vector3 y, Vector3 z) axes, Vector3 he, float x, float z, out float lo, out float hi)
    {
        lo = float.NegativeInfinity;
        hi = float.PositiveInfinity;
        var p = new Vector3(x, c.Y, z) - c; // line: c.Y + t, t along world Y
        return Slab(Vector3.Dot(p, axes.x), axes.x.Y, he.X, ref lo, ref hi)
            && Slab(Vector3.Dot(p, axes.y), axes.y.Y, he.Y, ref lo, ref hi)
            && Slab(Vector3.Dot(p, axes.z), axes.z.Y, he.Z, ref lo, ref hi)
            && Finish(c.Y, ref lo, ref hi);
    }

    private static bool Slab(float origin, float dir, float half, ref float lo, ref float hi)
    {
        if (MathF.Abs(dir) < 1e-6f) return origin >= -half && origin <= half;
        float t0 = (-half - origin) / dir, t1 = (half - origin) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > lo) lo = t0;
        if (t1 < hi) hi = t1;
        return lo <= hi;
    }

    private static bool Finish(float y, ref float lo, ref float hi)
    {
        lo += y;
        hi += y;
        return true;
    }

    // One bit per neighbour an agent may step to, so searches test a bit instead of heights and corners.
    private void Link()
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!Walkable[i]) continue;
                int bits = 0;
                for (int k = 0; k < 8; k++) if (CheckStep(x, z, x + Dx[k], z + Dz[k])) bits |= 1 << k;
                Links[i] = (byte)bits;
            }
    }

    private void LabelRegions()
    {
        var stack = new Stack<int>();
        int next = 0;
        for (int start = 0; start < Walkable.Length; start++)
        {
            if (!Walkable[start] || Region[start] != 0) continue;
            Region[start] = ++next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int cx = c % Width, cz = c / Width;
                int links = Links[c];
                for (int k = 0; k < 8; k++)
                {
                    if ((links & (1 << k)) == 0) continue;
                    int n = (cz + Dz[k]) * Width + cx + Dx[k];
                    if (Region[n] != 0) continue;
                    Region[n] = next;
                    stack.Push(n);
                }
            }
        }
    }

    // ---- cells ---------------------------------------------------------------------------------

    internal static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[z * Width + x];

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
    }

    public Vector3 CellCenter(int x, int z)
    {
        float h = Heights[z * Width + x];
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, float.IsNaN(h) ? Origin.Y : h, Origin.Z + (z + 0.5f) * CellSize);
    }

    // Direction number of a neighbour step, by (dx + 1) + 3 (dz + 1); -1 for no step.
    private static readonly int[] DirOf = { 7, 3, 5, 1, -1, 0, 6, 2, 4 };

    /// <summary>Whether an agent may move from one cell to a neighbour: both walkable, a small height step, no corner cut.</summary>
    internal bool CanStep(int ax, int az, int bx, int bz)
    {
        if (!InBounds(ax, az)) return false;
        int dx = bx - ax, dz = bz - az;
        if (dx < -1 || dx > 1 || dz < -1 || dz > 1) return false;
        int k = DirOf[dx + 1 + 3 * (dz + 1)];
        return k >= 0 && (Links[az * Width + ax] & (1 << k)) != 0;
    }

    private bool CheckStep(int ax, int az, int bx, int bz)
    {
        if (!InBounds(bx, bz)) return false;
        int b = bz * Width + bx;
        if (!Walkable[b]) return false;
        float ha = Heights[az * Width + ax];
        if (MathF.Abs(Heights[b] - ha) > Settings.stepHeight) return false;
        if (ax != bx && az != bz)
        {
            int s1 = az * Width + bx, s2 = bz * Width + ax;
            if (!Walkable[s1] || !Walkable[s2]) return false;
            if (MathF.Abs(Heights[s1] - ha) > Settings.stepHeight || MathF.Abs(Heights[s2] - ha) > Settings.stepHeight) return false;
        }
        return true;
    }

    /// <summary>The ground height under a point, or false off the grid or where there is no surface.</summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        CellOf(p, out int x, out int z);
        height = 0f;
        if (!InBounds(x, z)) return false;
        height = Heights[z * Width + x];
        return !float.IsNaN(height);
    }

    /// <summary>Region of the walkable cell at (x, z), 0 when it is not walkable.</summary>
    public int RegionAt(int x, int z) => InBounds(x, z) ? Region[z * Width + x] : 0;

    /// <summary>
    /// The walkable cell nearest to a point (searched in growing rings up to <paramref name="maxDistance"/>),
    /// limited to one region when <paramref name="region"/> is not 0. A point off the grid starts from the nearest edge cell.
    /// </summary>
    public bool FindNearestCell(Vector3 p, float maxDistance, int region, out int bestX, out int bestZ)
    {
        CellOf(p, out int px, out int pz);
        int cx = Math.Clamp(px, 0, Width - 1), cz = Math.Clamp(pz, 0, Depth - 1);
        bestX = bestZ = -1;
        float best = float.PositiveInfinity;
        int limit = Math.Max(Width, Depth);
        float rings = MathF.Ceiling(maxDistance / CellSize) + Math.Max(Math.Abs(px - cx), Math.Abs(pz - cz));
        int maxRing = rings >= limit ? limit : (int)rings;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Once a cell is found, rings further out than its distance cannot hold a nearer one.
            if (bestX >= 0 && (ring - 1) * CellSize > MathF.Sqrt(best)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if ((uint)x < (uint)Width)
                    {
                        int i = z * Width + x;
                        if (Walkable[i] && (region == 0 || Region[i] == region))
                        {
                            float ddx = Origin.X + (x + 0.5f) * CellSize - p.X, ddz = Origin.Z + (z + 0.5f) * CellSize - p.Z;
                            float dsq = ddx * ddx + ddz * ddz;
                            if (dsq < best) { best = dsq; bestX = x; bestZ = z; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return bestX >= 0 && MathF.Sqrt(best) <= maxDistance;
    }

    /// <summary>The nearest walkable point on the ground within <paramref name="maxDistance"/>: the point itself when its cell is walkable.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        CellOf(p, out int x, out int z);
        if (IsWalkable(x, z)) { hit = new Vector3(p.X, Heights[z * Width + x], p.Z); return true; }
        if (FindNearestCell(p, maxDistance, 0, out x, out z)) { hit = CellCenter(x, z); return true; }
        hit = p;
        return false;
    }

    /// <summary>
    /// Whether a straight walk from a to b stays on walkable cells with no step higher than the step height:
    /// every cell the segment touches is tested, corners included.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float fx = (a.X - Origin.X) / CellSize, fz = (a.Z - Origin.Z) / CellSize;
        float tx = (b.X - Origin.X) / CellSize, tz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        float tdz = dz == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        float tmx = dx == 0 ? float.PositiveInfinity : (sx > 0 ? (x + 1 - fx) : (fx - x)) * tdx;
        float tmz = dz == 0 ? float.PositiveInfinity : (sz > 0 ? (z + 1 - fz) : (fz - z)) * tdz;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int px = x, pz = z;
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free as well.
                if (!CanStep(px, pz, px + sx, pz) || !CanStep(px, pz, px, pz + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!CanStep(px, pz, x, z)) return false;
        }
        return true;
    }
}
