/*
 * Checks the generated city's render meshes, facade textures, collision boxes and walkable grid
 * against the layout they are made from. The mesh tests share one city and one set of meshes,
 * which the class fixture builds once and hands to the test class for each test, so a test must
 * read them and never change them. The timing and navigation tests generate cities of their own.
 * Most checks walk the ground grid in strides, ask for a cell's kind and compare it with the boxes
 * or the baked grid at that cell's centre. Ground points are two-dimensional there: their Y is the
 * world's Z.
 */
using System.Diagnostics;

namespace TarvelHero.Content.Tests.City;

public sealed class CityMeshFixture
{
    public readonly CityLayout City = CityGenerator.Generate();
    public readonly CityMeshData Mesh;
    /// <summary>
    /// The field initialisers run before this body, so City is ready when the meshes are built from
    /// it.
    /// </summary>
    public CityMeshFixture() => Mesh = CityMeshes.Build(City);
}

public class CityMeshTests(CityMeshFixture fx, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<CityMeshFixture>
{
    private readonly CityLayout _city = fx.City;
    private readonly CityMeshData _mesh = fx.Mesh;

    [Fact]
    public void Merged_chunks_fit_a_mesh_each_and_face_the_way_their_normals_say()
    {
        var materials = _mesh.Materials.Select(m => m.Id).ToHashSet();
        // Chunks name their material by number and the code below uses that number as an index,
        // which works only while each Id equals its position.
        for (int i = 0; i < _mesh.Materials.Length; i++) Assert.Equal(i, _mesh.Materials[i].Id);
        var textures = _mesh.Textures.Select(t => t.Name).ToHashSet();
        foreach (var m in _mesh.Materials) if (m.Texture != null) Assert.Contains(m.Texture, textures);
        foreach (var c in _mesh.Chunks.Append(_mesh.Water))
        {
            Assert.InRange(c.Positions.Length, 3, CityMeshData.MaxVertices);
            Assert.Equal(c.Positions.Length, c.Normals.Length);
            Assert.Equal(c.Positions.Length, c.Uvs.Length);
            Assert.Equal(c.Positions.Length, c.Colors.Length);
            // Plain-coloured materials are merged into the vertex-coloured ones and never drawn on their own.
            var spec = _mesh.Materials[c.Material];
            // An opaque material without a texture may be used by a chunk only if it is Painted or
            // Glow; a textured or see-through one passes whatever its number.
            Assert.False(spec.Texture is null && spec.Alpha >= 1f && c.Material is not (CityMaterials.Painted or CityMaterials.Glow), $"{c.Name} uses {spec.Name} directly");
            Assert.Equal(0, c.Triangles.Length % 3);
            Assert.Contains(c.Material, materials);
            for (int t = 0; t < c.Triangles.Length; t += 3)
            {
                int a = c.Triangles[t], b = c.Triangles[t + 1], d = c.Triangles[t + 2];
                Assert.InRange(a, 0, c.Positions.Length - 1);
                Assert.InRange(b, 0, c.Positions.Length - 1);
                Assert.InRange(d, 0, c.Positions.Length - 1);
                var cross = Vector3.Cross(c.Positions[b] - c.Positions[a], c.Positions[d] - c.Positions[a]);
                // The cross product's length is twice the triangle's area, so this skips slivers
                // below about 0.000005 square units, whose direction is too uncertain to compare
                // with the normals.
                if (cross.LengthSquared() < 1e-10f) continue;
                // Clockwise from the front: the face normal and the vertex normals agree.
                Assert.True(Vector3.Dot(cross, c.Normals[a] + c.Normals[b] + c.Normals[d]) > 0f, $"{c.Name}: triangle {t / 3} faces away from its normal");
            }
            // Per axis this is the distance past the box's face, cut to zero inside, so the length
            // is zero for a vertex within the bounds. The 0.001 leaves room for rounding.
            foreach (var p in c.Positions)
                Assert.True(Vector3.Max(Vector3.Abs(p - c.Bounds.center) - c.Bounds.extents, Vector3.Zero).Length() < 1e-3f, $"{c.Name}: vertex outside its bounds");
        }
        // Few materials, but cut in tiles: the ground never becomes a single city-wide mesh.
        Assert.True(_mesh.Chunks.Where(c => c.Material == CityMaterials.AtlasFlat).Select(c => c.Bounds.center).Distinct().Count() >= 9);
        Assert.Contains(_mesh.Chunks, c => float.IsFinite(c.DrawDistance));
        Assert.Equal(CityMaterials.Water, _mesh.Water.Material);
        // Compared without a tolerance: the water is one flat sheet exactly at the river's surface
        // height.
        Assert.All(_mesh.Water.Positions, p => Assert.Equal(_city.River.SurfaceY, p.Y));
        output.WriteLine($"{_mesh.Chunks.Length} chunks, {_mesh.VertexCount} vertices, {_mesh.Textures.Length} textures");
    }

    [Fact]
    public void Facades_show_lit_and_dark_windows_in_their_own_colours()
    {
        for (int p = 0; p < CityPalettes.Facades.Length; p++)
        {
            var tex = CityTextures.Facade(p);
            var pal = CityPalettes.Facades[p];
            Assert.Equal(tex.Width * tex.Height * 4, tex.Rgba.Length);
            int lit = 0, dark = 0;
            int cell = CityTextures.FacadeCellPixels;
            // Look at one pane pixel of every window: nearer the lit colour or the dark glass?
            for (int fy = 0; fy < CityTextures.FacadeCells; fy++)
                for (int fx = 0; fx < CityTextures.FacadeCells; fx++)
                {
                    // Four bytes per pixel. The window in column 2, row 1 is read at x = 2 * cell
                    // + 6, y = cell + 7. In this loop fx is the window's column and hides the
                    // fixture parameter of the same name.
                    int i = ((fy * cell + 7) * tex.Width + fx * cell + 6) * 4;
                    int r = tex.Rgba[i], g = tex.Rgba[i + 1], b = tex.Rgba[i + 2];
                    // A pixel equally far from both colours counts as dark.
                    if (Distance(r, g, b, pal.WindowLit) < Distance(r, g, b, pal.WindowDark)) lit++; else dark++;
                }
            Assert.True(lit > 0, $"{pal.Name}: no lit window");
            Assert.True(dark > lit, $"{pal.Name}: most windows should be dark by day");
        }
    }

    /// <summary>
    /// Sums the differences of the three channels, with rgb packed as 0xRRGGBB: pure red against
    /// 0x00FF00 gives 255 + 255 + 0 = 510.
    /// </summary>
    private static int Distance(int r, int g, int b, uint rgb) =>
        Math.Abs(r - (int)((rgb >> 16) & 0xFF)) + Math.Abs(g - (int)((rgb >> 8) & 0xFF)) + Math.Abs(b - (int)(rgb & 0xFF));

    /// <summary>
    /// Gives the height at which a ray going straight down from origin meets the box, or null if it
    /// misses. From above that is the box's top, from inside it is the origin's own height, and a
    /// box wholly above the origin is missed.
    /// </summary>
    private static float? RayDown(Vector3 origin, Bounds b)
    {
        // Half-open like the ground grid: a point on a shared edge belongs to one box only.
        if (origin.X < b.min.X || origin.X >= b.max.X || origin.Z < b.min.Z || origin.Z >= b.max.Z || origin.Y < b.min.Y) return null;
        return MathF.Min(origin.Y, b.max.Y);
    }

    [Fact]
    public void A_ray_straight_down_anywhere_on_a_street_meets_the_ground_first()
    {
        var boxes = CityCollision.StaticBoxes(_city);
        var g = _city.Ground;
        int tested = 0;
        for (int j = 0; j < g.Height; j += 3)
            for (int i = 0; i < g.Width; i += 3)
            {
                var c = g.CellCenter(i, j);
                // Streets: the roads, and on a bridge its carriageway (the parapets stand on the deck's edges).
                bool street = g[i, j] == CellKind.Road || (g[i, j] == CellKind.Bridge && _city.Bridges.Any(b => b.Carriageway.Contains(c)));
                if (!street) continue;
                var o = new Vector3(c.X, 300f, c.Y);
                // Stays at minus infinity when no box is hit, so a hole in the ground fails the
                // height check below.
                float top = float.NegativeInfinity;
                // The ray comes from above, so the highest hit is the first one. Boxes on the
                // bounds layer are passed over and do not count as ground.
                foreach (var b in boxes) if (b.Layer != CityCollision.BoundsLayer && RayDown(o, b.Box) is { } y) top = MathF.Max(top, y);
                Assert.True(top >= _city.GroundY && top <= _city.GroundY + 0.01f, $"street at {c}: first hit at {top}");
                tested++;
            }
        // Guards against a pass with hardly any street cells looked at; the strides of 3 visit
        // about one cell in nine.
        Assert.True(tested > 1000);
        // And the river drowns: the water volume covers the water under the bridges, on its own layer.
        var w = CityCollision.WaterVolume(_city);
        Assert.True(w.min.Y < _city.River.SurfaceY && w.max.Y > _city.River.SurfaceY && w.max.Y < _city.GroundY);
    }

    [Fact]
    public void The_walkable_grid_leaves_out_buildings_and_the_river_but_keeps_streets_and_bridges()
    {
        var obstacles = CityCollision.NavObstacles(_city);
        // Looks straight down on the obstacles and ignores their height. The maximum edges are
        // left out, so a point on the edge between two touching boxes belongs to one of them.
        bool Blocked(Vector2 p)
        {
            foreach (var b in obstacles)
                if (p.X >= b.min.X && p.X < b.max.X && p.Y >= b.min.Z && p.Y < b.max.Z) return true;
            return false;
        }
        var g = _city.Ground;
        for (int j = 1; j < g.Height; j += 4)
            for (int i = 1; i < g.Width; i += 4)
            {
                var k = g[i, j];
                var c = g.CellCenter(i, j);
                // Sidewalk cells are checked only when no large prop stands within 1.5 times its
                // radius, as such a prop may rightly block them. Kinds not named here are not
                // checked.
                if (k is CellKind.Water or CellKind.Building) Assert.True(Blocked(c), $"{k} at {c} is walkable");
                else if (k is CellKind.Road or CellKind.Bridge) Assert.False(Blocked(c), $"{k} at {c} is blocked");
                else if (k is CellKind.Sidewalk && !_city.Props.Any(p => p.IsLarge && Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), c) < p.Extent.Radius * 1.5f))
                    Assert.False(Blocked(c), $"{k} at {c} is blocked");
            }
    }

    [Fact]
    public void Generating_the_city_and_its_meshes_is_quick()
    {
        var times = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            var city = CityGenerator.Generate();
            var mesh = CityMeshes.Build(city);
            CityCollision.StaticBoxes(city);
            CityCollision.NavObstacles(city);
            // The time includes the collision boxes and the navigation obstacles as well as the
            // layout and meshes.
            times.Add(sw.Elapsed.TotalMilliseconds);
            Assert.NotEmpty(mesh.Chunks);
        }
        // Once the five times are sorted, index 2 is the median, so one slow run, such as the
        // first with its just-in-time compiling, does not decide the result.
        times.Sort();
        output.WriteLine($"generate + meshes: median {times[2]:F0} ms, min {times[0]:F0}, max {times[4]:F0}");
        // The benchmark has the real figure; on a busy test machine only a runaway build should fail here.
        Assert.True(times[2] < 5000, $"median {times[2]} ms");
    }
}

public class CityNavigationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_baked_walkable_grid_connects_every_street_and_keeps_out_of_buildings_and_the_river()
    {
        var city = CityGenerator.Generate();
        var req = CityCollision.NavBakeRequest(city);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var grid = NavGrid.Bake(req.Area, req.Obstacles, req.Settings, req.Surfaces, req.KeepOut);
        output.WriteLine($"bake {sw.ElapsedMilliseconds} ms, {grid.Width} x {grid.Depth} cells, {grid.WalkableCount} walkable");
        var g = city.Ground;
        // The first street cell sets the region that later streets, loops and starts must share;
        // -1 means none has been seen yet.
        int region = -1, streets = 0;
        // Starting at 2 and stopping 2 short keeps the neighbour lookups, up to two cells away,
        // inside the grid.
        for (int j = 2; j < g.Height - 2; j += 3)
            for (int i = 2; i < g.Width - 2; i += 3)
            {
                var c = g.CellCenter(i, j);
                var p = new Vector3(c.X, city.GroundY, c.Y);
                // The baked grid has its own cells, so the ground cell's centre is turned into a
                // world point and looked up there; x and z need not equal i and j.
                grid.CellOf(p, out int x, out int z);
                var k = g[i, j];
                // Cells well inside a carriageway: every one walkable, all in one region.
                bool inside = k == CellKind.Road && g[i - 2, j] == k && g[i + 2, j] == k && g[i, j - 2] == k && g[i, j + 2] == k;
                // Border cells are left to neither check: a street needs the same kind two cells
                // away on four sides, a building or water cell the same kind next to it, because
                // the bake may round edges either way.
                if (inside)
                {
                    Assert.True(grid.IsWalkable(x, z), $"street at {c} is not walkable");
                    int r = grid.RegionAt(x, z);
                    if (region < 0) region = r;
                    Assert.Equal(region, r);
                    streets++;
                }
                else if (k is CellKind.Building or CellKind.Water && g[i - 1, j] == k && g[i + 1, j] == k && g[i, j - 1] == k && g[i, j + 1] == k)
                    Assert.False(grid.IsWalkable(x, z), $"{k} at {c} is walkable");
            }
        Assert.True(streets > 5000);
        // Walkers and drivers can reach their loops and every level start from the streets.
        foreach (var loop in city.CivilianLoops.Concat(city.VehicleLoops))
            foreach (var p in loop.Points)
            {
                // A point may lie slightly off the walkable cells. The region is read at the
                // nearby point that was found, not at the original one.
                Assert.True(grid.SamplePosition(p, 1.5f, out var hit), $"{loop.Name}: {p} is off the grid");
                grid.CellOf(hit, out int x, out int z);
                Assert.Equal(region, grid.RegionAt(x, z));
            }
        // Only starts at height 0 are tested; those higher up are not expected to join the
        // streets.
        foreach (var s in city.PlayerPoints.Where(s => s.Position.Y == 0f))
        {
            Assert.True(grid.SamplePosition(s.Position, 1.5f, out var hit));
            grid.CellOf(hit, out int x, out int z);
            Assert.Equal(region, grid.RegionAt(x, z));
        }
    }
}
