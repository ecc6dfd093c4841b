/*
 * Tests the baked grid and the path finder on it without walking any agent. Most tests bake a
 * small layout of boxes, look cells up by world point, and ask a NavPathfinder for corners into a
 * list the caller owns. Two of them measure allocated bytes, so they warm the code up first and
 * reuse their lists. The last goes through NavigationSystem to check when a bake is shared.
 */
namespace TarvelHero.Platform.Tests.Navigation;

public class NavGridTests
{
    [Theory]
    [InlineData(0, 0, false)]      // inside the building
    [InlineData(5.2f, 0, false)]   // within the agent radius of its wall
    [InlineData(5.8f, 0, true)]
    [InlineData(-10, 10, true)]    // over the low kerb
    [InlineData(10, -10, true)]    // under the sign
    [InlineData(10, 10, false)]    // the post of the sign
    public void The_bake_blocks_solids_grown_by_the_radius_and_leaves_kerbs_and_signs_free(float x, float z, bool walkable)
    {
        // Obstacles are given by half extents: the kerb's top is at 0.1 + 0.1 = 0.2, low enough to
        // walk over, and the sign's underside at 3 - 0.5 = 2.5, high enough to pass beneath. The
        // post reaches from 0 to 3 and therefore blocks.
        var kerb = new NavObstacle(new Vector3(-10, 0.1f, 10), new Vector3(2, 0.1f, 2));
        var sign = new NavObstacle(new Vector3(10, 3f, -10), new Vector3(2, 0.5f, 2));
        var post = new NavObstacle(new Vector3(10, 1.5f, 10), new Vector3(0.2f, 1.5f, 0.2f), Quaternion.Euler(0, 45, 0));
        var grid = NavGrid.Bake(NavFixture.Area, new[] { NavFixture.Building, kerb, sign, post });
        grid.CellOf(new Vector3(x, 0, z), out int cx, out int cz);
        Assert.Equal(walkable, grid.IsWalkable(cx, cz));
    }

    [Fact]
    public void A_river_is_crossed_on_its_bridge_at_the_height_of_the_deck()
    {
        var area = Bounds.FromMinMax(new Vector3(-30, -1, -30), new Vector3(30, 3, 30));
        // Ground and river both have their top at height 0, so height alone cannot tell them
        // apart; the river blocks only because it is passed in the bake's last list. It fills Z
        // from -4 to 4 over the full width.
        var ground = new NavObstacle(new Vector3(0, -0.5f, 0), new Vector3(30, 0.5f, 30));
        var river = new NavObstacle(new Vector3(0, -0.2f, 0), new Vector3(30, 0.2f, 4));
        // A deck 0.3 above the street with ramps that climb 0.3 over 2 units.
        var deck = new NavObstacle(new Vector3(15, 0.15f, 0), new Vector3(2, 0.15f, 5));
        // atan(0.3 / 2) is about 8.5 degrees. Each ramp is centred 6 out, so its top runs from 0.3
        // at the deck's edge (Z 5) down to 0 at Z 7; the half length of 1.01 makes up for the
        // tilt, as 1 / cos 8.5 is 1.011.
        float slope = MathF.Atan2(0.3f, 2f) * Mathf.Rad2Deg;
        var rampN = new NavObstacle(new Vector3(15, 0.0f, 6f), new Vector3(2, 0.15f, 1.01f), Quaternion.Euler(slope, 0, 0));
        var rampS = new NavObstacle(new Vector3(15, 0.0f, -6f), new Vector3(2, 0.15f, 1.01f), Quaternion.Euler(-slope, 0, 0));
        var grid = NavGrid.Bake(area, Array.Empty<NavObstacle>(), null, new[] { ground, deck, rampN, rampS }, new[] { river });

        Assert.True(grid.TryGetHeight(new Vector3(15, 0, 0), out float onDeck));
        Assert.Equal(0.3f, onDeck, 3);
        // The same river away from the bridge: no deck lies over it here, so the cell stays
        // blocked.
        grid.CellOf(new Vector3(-10, 0, 0), out int wx, out int wz);
        Assert.False(grid.IsWalkable(wx, wz));

        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(new Vector3(-10, 0, -15), new Vector3(-10, 0, 15), corners));
        // NaN sorts below every number, so a path that does not cross Z = 0 fails the range check
        // at the end.
        float crossX = float.NaN;
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // Finds where a leg meets the river's middle line by linear interpolation. From (12,
            // -6) to (16, 6) that is 12 + 4 * 6 / 12 = 14. The test for unequal Z keeps the
            // division from being by zero.
            if (MathF.Sign(a.Z) != MathF.Sign(b.Z) && a.Z != b.Z) crossX = a.X + (b.X - a.X) * (0 - a.Z) / (b.Z - a.Z);
            Assert.True(grid.LineOfSight(a, b), $"{a} to {b} leaves the walkable ground");
        }
        // The deck is centred on X 15 with a half width of 2, hence 13 to 17.
        Assert.InRange(crossX, 13f, 17f);
    }

    [Fact]
    public void A_goal_walled_off_from_the_start_becomes_the_nearest_point_the_start_can_reach()
    {
        // A closed yard: four walls round (10, 10).
        var walls = new[]
        {
            new NavObstacle(new Vector3(10, 1, 7), new Vector3(3.5f, 1, 0.5f)),
            new NavObstacle(new Vector3(10, 1, 13), new Vector3(3.5f, 1, 0.5f)),
            new NavObstacle(new Vector3(7, 1, 10), new Vector3(0.5f, 1, 3.5f)),
            new NavObstacle(new Vector3(13, 1, 10), new Vector3(0.5f, 1, 3.5f)),
        };
        var grid = NavGrid.Bake(NavFixture.Area, walls);
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(new Vector3(-15, 0, -15), new Vector3(10, 0, 10), corners));
        var end = corners[^1];
        // The yard's outer faces lie 3.5 from its centre, so an end this far off is outside the
        // walls.
        Assert.True(Vector3.Distance(end, new Vector3(10, 0, 10)) > 3f);
        grid.CellOf(end, out int ex, out int ez);
        grid.CellOf(new Vector3(-15, 0, -15), out int sx, out int sz);
        // Cells with the same region can reach each other; the replaced goal must share the
        // start's.
        Assert.Equal(grid.RegionAt(sx, sz), grid.RegionAt(ex, ez));
        Assert.True(finder.LastExpanded < 2000, $"{finder.LastExpanded} cells searched for a goal that the regions rule out");
    }

    [Fact]
    public void A_first_route_longer_than_any_before_allocates_nothing()
    {
        // A long wall down a 300 m strip, open at its far end: the way round is about 1,200 cells, so a search that
        // kept its cells in small lists grew them in the middle of play at the first such route.
        var area = Bounds.FromMinMax(new Vector3(-150, 0, -5), new Vector3(150, 1, 5));
        // The wall runs from X -150 to 140 and leaves only the last 10 units open, while start and
        // goal are 6 apart on either side of it near the closed end.
        var wall = new[] { new NavObstacle(new Vector3(-5, 1, 0), new Vector3(145, 1, 0.5f)) };
        var grid = NavGrid.Bake(area, wall);
        var corners = new List<Vector3>(64);
        Vector3 from = new(-145, 0, -3), to = new(-145, 0, 3);
        // The first call also pays for compiling the code, which would show up in the count. A
        // second finder keeps the measured one's own buffers untouched, and those are what this
        // test is about.
        new NavPathfinder(grid).FindPath(from, to, corners); // the code's first run, on another finder
        var finder = new NavPathfinder(grid);
        // Counts this thread only, so tests running beside it do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(finder.FindPath(from, to, corners));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(corners, c => c.X > 140f); // it went round the far end
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        var grid = NavGrid.Bake(NavFixture.Area, new[] { NavFixture.Building });
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>(64);
        // A fixed seed gives the same 200 routes on each run. The upper bound of Next is
        // exclusive, so X goes from -19 to 18.
        var rng = new System.Random(3);
        for (int i = 0; i < 50; i++) finder.FindPath(new Vector3(0, 0, -15), new Vector3(0, 0, 15), corners);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            finder.FindPath(new Vector3(rng.Next(-19, 19), 0, -15), new Vector3(rng.Next(-19, 19), 0, 15), corners);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_request_with_a_cache_key_is_baked_once_per_process_and_one_without_every_time()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var nav = rt.GetSystem<NavigationSystem>();
        // Makes a new request each time, so two equal grids can only come from the key and not
        // from a shared request object.
        NavBakeRequest Request(string? key)
        {
            var r = new NavBakeRequest { Area = NavFixture.Area, CacheKey = key };
            r.Obstacles.Add(NavFixture.Building);
            return r;
        }
        // The cache lives as long as the process, so a unique key makes sure the first bake here
        // is a real one.
        string key = "test city " + Guid.NewGuid();
        NavGrid BakeOf(string? k) { nav.Bake(Request(k)); return nav.Grid!; }
        var first = BakeOf(key);
        Assert.Same(first, BakeOf(key));
        Assert.NotSame(first, BakeOf(key + " other"));
        Assert.NotSame(BakeOf(null), BakeOf(null));
        Assert.False(first.IsWalkable(20, 20) && NavFixture.InsideBuilding(first.CellCenter(20, 20)));
    }
}
