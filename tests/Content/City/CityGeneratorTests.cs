/*
 * Checks the generated city as plain data, without building it in the engine: its lots, spawn
 * points, street network, mission places, traffic loops and map picture. CityFixture generates the
 * default city once and the tests share it, so they must only read it. The theories use that
 * shared city for the default seed and generate a fresh one for other seeds. Many checks go
 * through the ground raster, either by asking for the kind of cell at a point or by counting
 * connected regions of chosen kinds.
 */
namespace TarvelHero.Content.Tests.City;

public sealed class CityFixture
{
    /// <summary>
    /// xUnit creates one fixture for the whole test class, so this generation runs once and not for
    /// each test.
    /// </summary>
    public readonly CityLayout City = CityGenerator.Generate();
}

public class CityGeneratorTests(CityFixture fx) : IClassFixture<CityFixture>
{
    private readonly CityLayout _city = fx.City;

    /// <summary>
    /// Boils a layout down to three counts and a hash that depends on the order of the items.
    /// HashCode is seeded at random per process, so digests can be compared within one run but must
    /// not be stored as expected values.
    /// </summary>
    private static string Digest(CityLayout c)
    {
        var h = new HashCode();
        foreach (var b in c.Buildings) { h.Add(b.Footprint); h.Add(b.Height); h.Add(b.Palette); h.Add(b.CrownTop); }
        foreach (var t in c.Trees) h.Add(t.Position);
        foreach (var p in c.Props) { h.Add(p.Kind); h.Add(p.Position); }
        foreach (var s in c.PlayerPoints) { h.Add(s.Position); h.Add(s.Yaw); }
        foreach (var l in c.VehicleLoops) foreach (var p in l.Points) h.Add(p);
        foreach (var l in c.Places.FlightCourse) h.Add(l);
        // The picture's bytes bring in the ground as it is drawn, which the lists above don't
        // cover.
        h.AddBytes(c.Map.Rgba);
        return $"{c.Buildings.Length}/{c.Trees.Length}/{c.Props.Length}/{h.ToHashCode()}";
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_a_different_one()
    {
        Assert.Equal(Digest(_city), Digest(CityGenerator.Generate()));
        Assert.NotEqual(Digest(_city), Digest(CityGenerator.Generate(CityGenerator.DefaultSeed + 1)));
    }

    [Theory]
    [InlineData(CityGenerator.DefaultSeed)]
    [InlineData(1)]
    [InlineData(424242)]
    public void Buildings_stand_on_their_lots_clear_of_roads_pavements_and_each_other(int seed)
    {
        var city = seed == CityGenerator.DefaultSeed ? _city : CityGenerator.Generate(seed);
        var b = city.Buildings;
        foreach (var road in city.Roads)
            foreach (var x in b)
                Assert.False(road.Area.Overlaps(x.Footprint), $"building {x.Id} overlaps road {road.Id}");
        foreach (var x in b)
        {
            // BlockId is used as an index into Blocks, so this also relies on the blocks staying
            // in id order.
            var lot = city.Blocks[x.BlockId].Lot;
            Assert.True(x.Footprint.xMin >= lot.xMin && x.Footprint.xMax <= lot.xMax && x.Footprint.yMin >= lot.yMin && x.Footprint.yMax <= lot.yMax,
                $"building {x.Id} leaves its lot (pavement or beyond)");
            Assert.False(x.Footprint.Overlaps(city.River.Water) || x.Footprint.Overlaps(city.River.NorthQuay) || x.Footprint.Overlaps(city.River.SouthQuay));
            // A crown is optional; where there is one it may touch the footprint's sides but not
            // stick out.
            if (x.Crown is { } c)
                Assert.True(c.xMin >= x.Footprint.xMin && c.xMax <= x.Footprint.xMax && c.yMin >= x.Footprint.yMin && c.yMax <= x.Footprint.yMax);
        }
        // Sorted by left side so that the inner loop can stop early: once a building starts at or
        // beyond the right side of building i, so do all after it. With i spanning 0 to 10,
        // neighbours starting at 4 and 8 are compared and one starting at 10 ends the loop.
        var sorted = b.OrderBy(x => x.Footprint.xMin).ToArray();
        for (int i = 0; i < sorted.Length; i++)
            for (int j = i + 1; j < sorted.Length && sorted[j].Footprint.xMin < sorted[i].Footprint.xMax; j++)
                Assert.False(sorted[i].Footprint.Overlaps(sorted[j].Footprint), $"buildings {sorted[i].Id} and {sorted[j].Id} overlap");
    }

    [Theory]
    [InlineData(CityGenerator.DefaultSeed)]
    [InlineData(7)]
    [InlineData(99991)]
    public void Every_level_starts_on_open_ground_or_a_roof_with_clear_sky(int seed)
    {
        var city = seed == CityGenerator.DefaultSeed ? _city : CityGenerator.Generate(seed);
        Assert.Equal(CityLayout.LevelCount, city.PlayerPoints.Length);
        Assert.Equal(CityLayout.LevelCount, city.LevelRoots.Length);
        // Regions gives each cell the label of its connected area, stored row by row, so cell (i,
        // j) is at j * Width + i.
        var (labels, _) = city.Ground.Regions(CityRaster.IsWalkable);
        var street = city.Roads[0].Area.center;
        var (si, sj) = city.Ground.CellOf(street.X, street.Y);
        // The label below the middle of the first road stands for the street network, and ground
        // spawns are compared with it.
        int streetRegion = labels[sj * city.Ground.Width + si];
        for (int n = 0; n < city.PlayerPoints.Length; n++)
        {
            var s = city.PlayerPoints[n];
            Assert.Equal(n + 1, s.Level);
            var p = s.Position;
            Assert.True(city.Extent.Contains(new Vector2(p.X, p.Z)));
            // Nothing above the point: no roof, crown, canopy or lamp over the player's head.
            Assert.True(city.ObstacleTopAt(p.X, p.Z, 0.5f) <= p.Y + 0.01f, $"level {n + 1}: something hangs over the spawn point");
            // Exact equality is meant: a spawn at precisely GroundY is judged as a ground start,
            // and any other height has to match a roof.
            if (p.Y == city.GroundY)
            {
                var kind = city.Ground.KindAt(p.X, p.Z);
                Assert.True(CityRaster.IsWalkable(kind), $"level {n + 1} starts on {kind}");
                var (i, j) = city.Ground.CellOf(p.X, p.Z);
                // Being walkable isn't enough: the cell must connect to the streets, or the player
                // would start in an enclosed pocket.
                Assert.Equal(streetRegion, labels[j * city.Ground.Width + i]);
                // In the open, not in a garden or a gap between houses: the camera needs room behind the hero.
                Assert.NotEqual(CellKind.Yard, kind);
                foreach (var b in city.Buildings)
                {
                    var f = b.Footprint;
                    // Distance from a point to a rectangle, where an axis gives 0 while the point
                    // is within its span. With a footprint over x 10 to 20, a spawn at x = 7 gives
                    // dx = 3; with dz = 4 the distance is 5, which just passes.
                    float dx = MathF.Max(MathF.Max(f.xMin - p.X, 0f), p.X - f.xMax), dz = MathF.Max(MathF.Max(f.yMin - p.Z, 0f), p.Z - f.yMax);
                    Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= 5f, $"level {n + 1} starts {MathF.Sqrt(dx * dx + dz * dz):F1} from building {b.Id}");
                }
            }
            else
            {
                // Single throws unless exactly one footprint holds the point, so a spawn in
                // mid-air or over overlapping buildings fails here.
                var roof = city.Buildings.Single(b => b.Footprint.Contains(new Vector2(p.X, p.Z)));
                Assert.Equal(roof.TopAt(p.X, p.Z), p.Y);
            }
            Assert.InRange(s.Yaw, 0f, 360f);
        }
    }

    [Theory]
    [InlineData(CityGenerator.DefaultSeed)]
    [InlineData(3)]
    [InlineData(31337)]
    public void The_streets_form_one_network_that_crosses_the_river_only_by_its_bridges(int seed)
    {
        var city = seed == CityGenerator.DefaultSeed ? _city : CityGenerator.Generate(seed);
        // Streets must form one region here, while road cells alone give two further down;
        // together the counts show that the bridges make the link.
        var (_, streets) = city.Ground.Regions(CityRaster.IsStreet);
        Assert.Equal(1, streets);
        var (_, walk) = city.Ground.Regions(k => CityRaster.IsStreet(k) || k == CellKind.Sidewalk || k == CellKind.Plaza || k == CellKind.Quay);
        Assert.Equal(1, walk);

        // Without the bridges the river cuts the network in two.
        var (_, noBridges) = city.Ground.Regions(k => k == CellKind.Road);
        Assert.Equal(2, noBridges);

        var w = city.River.Water;
        Assert.True(city.Bridges.Length >= 3);
        foreach (var br in city.Bridges)
        {
            Assert.True(br.Deck.yMin <= w.yMin && br.Deck.yMax >= w.yMax, "a bridge spans the whole river");
            // Looks 3 units past both ends of the deck, so a bridge that doesn't lead on to a road
            // is caught.
            Assert.Equal(CellKind.Road, city.Ground.KindAt(br.Deck.center.X, br.Deck.yMin - 3f));
            Assert.Equal(CellKind.Road, city.Ground.KindAt(br.Deck.center.X, br.Deck.yMax + 3f));
        }
        // Fixes the order of heights: the bed lies below the water, and the water lies less than 4
        // units below the street.
        Assert.True(city.River.SurfaceY < city.GroundY && city.River.SurfaceY > city.GroundY - 4f && city.River.BedY < city.River.SurfaceY);
        Assert.True(w.xMin <= city.Extent.xMin && w.xMax >= city.Extent.xMax, "the river crosses the whole city");
    }

    [Fact]
    public void The_city_is_large_with_towers_and_has_every_mission_place()
    {
        Assert.True(_city.Extent.width >= 600f && _city.Extent.height >= 600f);
        Assert.True(_city.Buildings.Count(b => b.Height >= 40f) >= 20);
        Assert.True(_city.Buildings.Max(b => b.Height) >= 100f);
        Assert.Contains(_city.Buildings, b => b.Style == BuildingStyle.House && b.Height < 15f);
        Assert.True(_city.Blocks.Count(b => b.Kind == BlockKind.Park) >= 2 && _city.Trees.Length > 200);
        Assert.True(_city.Props.Count(p => p.Kind == PropKind.LampPost) > 100);

        var pl = _city.Places;
        Assert.True(pl.Hospitals.Length >= 3);
        // Places refer to buildings by index into Buildings, so reordering that array without
        // updating the ids would break the roles checked here.
        Assert.All(pl.Hospitals, h => Assert.Equal(BuildingRole.Hospital, _city.Buildings[h.BuildingId].Role));
        Assert.Equal(5, pl.HospitalDropPoints.Length);
        // The length alone would accept the same drop point twice; Distinct rules that out.
        Assert.Equal(5, pl.HospitalDropPoints.Distinct().Count());
        Assert.Equal(BuildingRole.FireStation, _city.Buildings[pl.FireStationId].Role);
        Assert.Equal(BuildingRole.Burnable, _city.Buildings[pl.BurningBuildingId].Role);
        Assert.Equal(CellKind.Plaza, _city.Ground.KindAt(pl.BombSite.X, pl.BombSite.Z));
        Assert.False(_city.Covered(pl.BombSite.X, pl.BombSite.Z, 2f), "the bomb mark lies in the open");
        Assert.True(CityRaster.IsWalkable(_city.Ground.KindAt(pl.BombBagSite.X, pl.BombBagSite.Z)));

        // Rescue sites are far enough from every hospital that the carry is a mission.
        foreach (var r in pl.RescueSites)
            foreach (var h in pl.Hospitals)
                Assert.True(Vector3.Distance(r, h.Entrance) >= 150f);

        // Flight checkpoints and rings hang in open air with room for the hero.
        foreach (var p in pl.FlightCourse.Concat(pl.TowerRings).Concat(pl.RiverRings).Concat(pl.CoinTrail))
            Assert.True(_city.ObstacleTopAt(p.X, p.Z, 3f) < p.Y - 2f, $"course point {p} is inside or touching something");
        // The lowest point decides, so the whole course has to stay more than 40 units above the
        // ground.
        Assert.True(pl.FlightCourse.Length >= 12 && pl.FlightCourse.Min(p => p.Y) > _city.GroundY + 40f);
        foreach (var p in pl.RiverRings)
        {
            Assert.Equal(CellKind.Water, _city.Ground.KindAt(p.X, p.Z));
            Assert.True(p.Y > _city.River.SurfaceY + 3f);
        }
    }

    [Fact]
    public void Walkers_loop_along_pavements_and_vehicles_keep_to_the_right_hand_lane()
    {
        // An empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(_city.CivilianLoops);
        foreach (var loop in _city.CivilianLoops)
            foreach (var p in loop.Points)
            {
                var k = _city.Ground.KindAt(p.X, p.Z);
                Assert.True(k is CellKind.Sidewalk or CellKind.Path or CellKind.Quay, $"{loop.Name}: walker point on {k}");
            }

        Assert.NotEmpty(_city.VehicleLoops);
        foreach (var loop in _city.VehicleLoops)
        {
            var pts = loop.Points;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                // The remainder closes the loop: with four points, leg 3 runs from the last point
                // back to the first.
                var b = pts[(i + 1) % pts.Length];
                // A point on a bridge is counted as road, since vehicles have to cross the river
                // there.
                Assert.Equal(CellKind.Road, _city.Ground.KindAt(a.X, a.Z) is CellKind.Bridge ? CellKind.Road : _city.Ground.KindAt(a.X, a.Z));
                var mid = (a + b) * 0.5f;
                var dir = Vector3.Normalize(b - a);
                // The road this leg drives on: the one whose area holds the leg's middle, running the same way.
                var axis = MathF.Abs(dir.X) > 0.5f ? RoadAxis.X : RoadAxis.Z;
                // First throws when no road of that axis holds the middle, so a leg that cuts
                // across a block fails here. The axis has to match because two roads share the
                // area of a crossing.
                var road = _city.Roads.First(r => r.Axis == axis && r.Area.Contains(new Vector2(mid.X, mid.Z)));
                // Right of the heading seen from above: driving along +Z (0, 0, 1) gives (1, 0,
                // 0).
                var right = new Vector3(dir.Z, 0, -dir.X);
                // Points from the car to the centre line, across the road only. Driving along +Z
                // at x = 3 on a road whose line is x = 0 gives (-3, 0, 0); its dot product with
                // right is -3, so the car is on the right. The limit of -0.5 also rejects driving
                // on the line.
                var toCentre = axis == RoadAxis.X ? new Vector3(0, 0, road.Line - mid.Z) : new Vector3(road.Line - mid.X, 0, 0);
                // The centre line is on the driver's left, so the car is right of it.
                Assert.True(Vector3.Dot(toCentre, right) < -0.5f, $"{loop.Name}: leg {i} drives on the left");
            }
        }
    }

    [Fact]
    public void The_map_picture_shows_water_streets_and_parks_where_the_layout_has_them()
    {
        var m = _city.Map;
        Assert.Equal(m.Width * m.Height * 4, m.Rgba.Length);
        Assert.Equal(_city.Extent, m.WorldRect);
        var w = _city.River.Water;
        Assert.Equal(CityPalettes.Water, m.RgbAt(w.center.X + 13f, w.center.Y));
        var park = _city.Blocks.First(b => b.Kind == BlockKind.Park).Lot;
        Assert.Equal(CityPalettes.ParkLawn, m.RgbAt(park.xMin + 5.5f, park.yMax - 1.2f));
        var crossing = _city.Intersections[10].Center;
        Assert.Equal(CityPalettes.Asphalt, m.RgbAt(crossing.X, crossing.Y));
        // North is up: the river, south of the centre, lies in the lower half of the picture.
        var (_, py) = m.WorldToPixel(0, w.center.Y);
        Assert.True(py > m.Height / 2);
        // Four bytes make a pixel and the last is alpha, so starting at 3 visits each alpha byte:
        // the picture must be fully opaque.
        for (int i = 3; i < m.Rgba.Length; i += 4) Assert.Equal(255, m.Rgba[i]);

        // Writes pictures for viewing only when CITY_DUMP names a folder; unset or empty, the test
        // ends with the checks above.
        if (Environment.GetEnvironmentVariable("CITY_DUMP") is { Length: > 0 } dir)
        {
            // Marks go on a copy, because the map belongs to the city shared with the other tests
            // and is also written out unmarked below.
            var img = (byte[])m.Rgba.Clone();
            void Dot(Vector3 p, byte r, byte g, byte b)
            {
                var (x, y) = m.WorldToPixel(p.X, p.Z);
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        // The cast turns a negative coordinate into a huge number, so one
                        // comparison covers both ends: -1 becomes 4294967295 and is skipped. Marks
                        // near the border are clipped in this way.
                        if ((uint)xx >= m.Width || (uint)yy >= m.Height) continue;
                        int o = (yy * m.Width + xx) * 4;
                        // Alpha at o + 3 is left alone, so marked pixels stay opaque.
                        img[o] = r; img[o + 1] = g; img[o + 2] = b;
                    }
            }
            foreach (var p in _city.Places.FlightCourse) Dot(p, 0, 255, 255);
            foreach (var p in _city.Places.RiverRings) Dot(p, 255, 255, 255);
            foreach (var s in _city.PlayerPoints) Dot(s.Position, 255, 0, 255);
            PngFile.Write(Path.Combine(dir, "city-map.png"), m.Width, m.Height, m.Rgba);
            PngFile.Write(Path.Combine(dir, "city-map-places.png"), m.Width, m.Height, img);
        }
    }
}
