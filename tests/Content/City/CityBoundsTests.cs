/*
 * Flies a hero and drops crates at the surfaces that close the city in, checks that those surfaces
 * stop them, and then checks that the level's guard recovers bodies placed outside. Each test owns
 * a PlayedLevel, moves time on through its Ticks and then reads positions and the guard's rescue
 * count. In the flight test, Course picks a clear run-up with the help of Inside and Clear, and
 * Inside then watches each frame of the flight. The first two tests demand zero rescues, since a
 * rescue would hide a leak; the last demands exactly one per lost body.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests.City;

/// <summary>Nothing leaves the city: not through its ground, its river bed, its buildings, its edge or its lid.</summary>
public class CityBoundsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float FullSprint = 100f;

    /// <summary>The building whose box holds the point (shrunk by <paramref name="inset"/>), if any.</summary>
    private static CityBuilding? Inside(CityLayout city, Vector3 p, float inset)
    {
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            // Footprints are flat rectangles whose y axis is world Z. The inset pulls in the four
            // sides and the roof but leaves the base alone, and the comparisons are strict: with
            // inset 0.5 and a roof at 20, a point at height 19.4 can count as inside and one at
            // 19.5 can't.
            if (p.X > f.xMin + inset && p.X < f.xMax - inset && p.Z > f.yMin + inset && p.Z < f.yMax - inset && p.Y > b.BaseY && p.Y < b.RoofY - inset) return b;
        }
        return null;
    }

    /// <summary>What the hero flies into.</summary>
    public enum Target { Street, HouseRoof, TowerRoof, River, BridgeDeck, Edge, Lid }

    /// <summary>
    /// The ray stops 1.5 units short of the goal, so the surface being aimed at doesn't block its
    /// own course; an 80 unit run is tested over 78.5. The two points must differ, because the
    /// direction is divided by their distance.
    /// </summary>
    private static bool Clear(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return !Physics.Raycast(from, d / len, out var hit, len - 1.5f);
    }

    /// <summary>A point of <paramref name="target"/> that a flight along <paramref name="dir"/> reaches through open air from 80 units away.</summary>
    private static (Vector3 Start, Vector3 Aim) Course(CityLayout city, Target target, Vector3 dir)
    {
        const float run = 80f;
        // The iterator is lazy, so the search below ends at the first aim with a usable start and
        // later aims are never computed.
        IEnumerable<Vector3> Candidates()
        {
            var g = city.Ground;
            switch (target)
            {
                case Target.Street:
                    foreach (var r in city.Roads) yield return new Vector3(r.Area.center.X, city.GroundY, r.Area.center.Y);
                    break;
                case Target.HouseRoof:
                    foreach (var b in city.Buildings) if (b.Style == BuildingStyle.House) yield return new Vector3(b.Footprint.center.X, b.RoofY, b.Footprint.center.Y);
                    break;
                case Target.TowerRoof:
                    // The aim is the roof centre at RoofY, so crowned towers are left out: a crown
                    // rises above that height and could be met first.
                    foreach (var b in city.Buildings) if (b.Style == BuildingStyle.Tower && b.Crown is null) yield return new Vector3(b.Footprint.center.X, b.RoofY, b.Footprint.center.Y);
                    break;
                case Target.River:
                    // Aims follow the river's centre line every 13 units. Those within 25 units of
                    // a bridge deck are dropped, so that a slanting dive doesn't end on the
                    // bridge.
                    for (float x = -300f; x < 300f; x += 13f)
                        if (!city.Bridges.Any(br => x > br.Deck.xMin - 25f && x < br.Deck.xMax + 25f)) yield return new Vector3(x, city.River.SurfaceY, city.River.CenterZ);
                    break;
                case Target.BridgeDeck:
                    foreach (var br in city.Bridges) yield return new Vector3(br.Carriageway.center.X, br.DeckY, br.Carriageway.center.Y);
                    break;
                case Target.Edge:
                {
                    // Where a level flight along dir from the middle of the city meets the edge, above the houses there.
                    var e = city.Extent;
                    for (float o = -200f; o <= 200f; o += 25f)
                    {
                        var from = new Vector3(o, city.GroundY + 60f, -o);
                        // Distance along dir to the side it heads for. An axis without movement
                        // gives MaxValue, so the smaller of tx and tz is the side met first. From
                        // x = 0 with dir.X = 0.5 and xMax = 400, tx is 800.
                        float tx = dir.X > 0 ? (e.xMax - from.X) / dir.X : dir.X < 0 ? (e.xMin - from.X) / dir.X : float.MaxValue;
                        float tz = dir.Z > 0 ? (e.yMax - from.Z) / dir.Z : dir.Z < 0 ? (e.yMin - from.Z) / dir.Z : float.MaxValue;
                        yield return from + dir * MathF.Min(tx, tz);
                    }
                    break;
                }
                case Target.Lid:
                    for (float o = -200f; o <= 200f; o += 25f) yield return new Vector3(o, city.CeilingY, o * 0.5f);
                    break;
            }
        }
        foreach (var aim in Candidates())
        {
            var start = aim - dir * run;
            bool inCity = city.Extent.Contains(new Vector2(start.X, start.Z)) && start.Y > city.GroundY + 1f && start.Y < city.CeilingY - 1f;
            if (inCity && Inside(city, start, 0f) is null && Clear(start, aim)) return (start, aim);
        }
        throw new InvalidOperationException($"no open course to a {target} along {dir}");
    }

    [Theory]
    [InlineData(Target.Street)]
    [InlineData(Target.HouseRoof)]
    [InlineData(Target.TowerRoof)]
    [InlineData(Target.River)]
    [InlineData(Target.BridgeDeck)]
    [InlineData(Target.Edge)]
    [InlineData(Target.Lid)]
    public void A_full_sprint_flight_into_the_city_stops_at_what_it_meets(Target target)
    {
        using var level = new PlayedLevel(6);
        var city = level.City;
        var pad = level.Pad;
        // Inputs are scheduled relative to this frame. The mouse axis is held from s + 10 to s +
        // 40, and the 60 ticks leave another 20 frames before the camera's direction is read.
        int s = Time.frameCount;
        // Take off, then tip the camera: fully down for the dives, fully up for the lid, level for the edge.
        float pitch = target switch { Target.Edge => 0f, Target.Lid => 1f, _ => -1f };
        pad.Schedule(s + 2, "press Fly");
        pad.Schedule(s + 10, $"axis Mouse Y {pitch}");
        pad.Schedule(s + 40, "axis Mouse Y 0");
        level.Ticks(60);
        Assert.Equal("FlyingBehaviour", level.Rt.Probes.Read("player.behaviour"));

        // The direction is read back from the camera and not assumed from the pitch input. Course,
        // the starting velocity and the impact test all share it, so they agree whatever angle the
        // camera reached.
        var dir = Vector3.Normalize(Camera.main!.transform.forward);
        var (start, aim) = Course(city, target, dir);
        var hero = level.Hero;
        // The hero is moved only once he is flying, and gets full speed at once, so the 80 unit
        // run needs no acceleration. The held keys keep driving him on after contact, which is
        // what puts the surface to the test.
        hero.position = start;
        hero.velocity = dir * FullSprint;
        pad.Schedule(Time.frameCount, "axis Vertical 1");
        pad.Schedule(Time.frameCount, "hold Sprint");

        float fastest = 0f, lowest = float.MaxValue, highest = float.MinValue;
        // Set once, on the first frame with less than 30 units of speed along the course. Sliding
        // or bouncing afterwards can't move the recorded point.
        Vector3? impact = null;
        for (int i = 0; i < 150; i++)
        {
            level.Ticks(1);
            var p = hero.position;
            fastest = MathF.Max(fastest, hero.velocity.Length());
            // Where the flight met something: the first frame its speed along the course fell away.
            if (impact is null && Vector3.Dot(hero.velocity, dir) < FullSprint * 0.3f) impact = p;
            // The height is taken over the floor below the hero's present position, not over the
            // surface he aimed at, so a drift to the side is still judged correctly.
            lowest = MathF.Min(lowest, p.Y - city.FloorAt(p.X, p.Z));
            highest = MathF.Max(highest, p.Y);
            // With the radius as inset, the hero's position has to be more than a radius deep
            // behind a wall or roof before this fails.
            Assert.True(Inside(city, p, HeroTemplate.Radius) is null, $"frame {i}: the hero is inside building {Inside(city, p, HeroTemplate.Radius)?.Id} at {p}");
            Assert.False(level.Guard.Lost(p), $"frame {i}: the hero left the city at {p}");
        }
        var end = hero.position;
        foreach (var line in level.Rt.LogLines) if (line.Level != LogLevel.Info) output.WriteLine(line.Message);
        output.WriteLine($"{target}: from {start} at {aim}, met it at {impact}, ended at {end}, fastest {fastest:F0}, lowest {lowest:F2} above the floor, highest {highest:F1}");
        Assert.True(fastest >= FullSprint * 0.95f, $"flew at {fastest} only");
        // A rescue would also leave the hero inside the city, so the count must be zero for the
        // stop to be the surface's own doing.
        Assert.Equal(0, level.Guard.Rescues);
        Assert.True(lowest > 0f && highest < city.CeilingY);
        // It met the surface it aimed at, at full speed, and stopped there instead of passing it.
        Assert.True(impact is not null, "the flight never met anything");
        var at = impact!.Value;
        const float reach = 2f;   // the body's half length, head first along the course, and a step's travel
        switch (target)
        {
            case Target.Street or Target.HouseRoof or Target.TowerRoof or Target.BridgeDeck:
                // The hero may stop up to 2 units above the surface but not below it: a roof at 12
                // accepts heights from 12 to 14.
                Assert.InRange(at.Y - aim.Y, 0f, reach);
                break;
            case Target.River:
                // Measured from the bed although the aim was the water surface: the hero has to
                // pass through the water and stop at the bottom.
                Assert.InRange(at.Y - city.River.BedY, 0f, reach);
                break;
            case Target.Edge:
                // Only the horizontal distance counts, because the edge is an upright boundary.
                Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(aim.X, aim.Z)), 0f, reach);
                break;
            case Target.Lid:
                Assert.InRange(city.CeilingY - at.Y, 0f, reach);
                break;
        }
    }

    [Fact]
    public void Crates_thrown_at_the_street_a_roof_the_river_and_a_bridge_come_to_rest_on_them()
    {
        using var level = new PlayedLevel(6);
        var city = level.City;
        var house = city.Buildings.First(b => b.Style == BuildingStyle.House && b.Footprint.width > 6f);
        var road = city.Roads[3].Area.center;
        // Steps along the river by 7 until the point is at least 5 units clear of each bridge
        // deck; otherwise the crate could land on a bridge and not on the bed.
        float riverX = 0f;
        while (city.Bridges.Any(br => riverX > br.Deck.xMin - 5f && riverX < br.Deck.xMax + 5f)) riverX += 7f;
        var bridge = city.Bridges[0].Carriageway.center;
        (Vector3 At, float Floor)[] aims =
        [
            (new Vector3(road.X, city.GroundY, road.Y), city.GroundY),
            (new Vector3(house.Footprint.center.X, house.RoofY, house.Footprint.center.Y), house.RoofY),
            (new Vector3(riverX, city.River.SurfaceY, city.River.CenterZ), city.River.BedY),
            (new Vector3(bridge.X, city.Bridges[0].DeckY, bridge.Y), city.Bridges[0].DeckY),
        ];
        // Crates keep the same index as their aims, and the checking loop pairs them by it.
        var crates = new List<Rigidbody>();
        foreach (var (at, _) in aims)
        {
            // From 60 units up, falling faster than the hero ever flies.
            var crate = CrateTemplate.Build(at + new Vector3(0f, 60f, 0f)).GetComponent<Rigidbody>()!;
            crate.velocity = new Vector3(0f, -1.5f * FullSprint, 0f);
            crates.Add(crate);
        }
        level.Ticks(180);
        for (int i = 0; i < aims.Length; i++)
        {
            var p = crates[i].position;
            // A crate that broke through gives a negative difference, and one held up above its
            // floor gives more than its own size. For the river the floor is the bed, so that
            // crate has to sink.
            Assert.InRange(p.Y - aims[i].Floor, 0f, CrateTemplate.Size);
        }
        Assert.Equal(0, level.Guard.Rescues);
    }

    [Fact]
    public void A_body_found_under_the_ground_or_off_the_edge_is_put_back_on_open_ground_with_a_warning()
    {
        using var level = new PlayedLevel(6);
        var city = level.City;
        var hero = level.Hero;
        var road = city.Roads[2].Area.center;
        var crate = CrateTemplate.Build(new Vector3(road.X, city.GroundY, road.Y)).GetComponent<Rigidbody>()!;
        level.Ticks(2);
        (Rigidbody Body, Vector3 Lost)[] cases =
        [
            (hero, new Vector3(road.X, city.GroundY - 20f, road.Y)),                              // under a street
            (crate, new Vector3(10f, city.River.BedY - 3f, city.River.CenterZ)),                  // under the river bed
            (hero, new Vector3(city.Extent.xMax + 30f, city.GroundY + 5f, 0f)),                   // beyond the edge
            (crate, new Vector3(0f, city.CeilingY + 50f, 0f)),                                    // over the lid
        ];
        // The guard's counter runs on through the cases, so it must read 1 after the first and 4
        // after the last. A second rescue of a body already put back would break the count.
        int rescues = 0;
        foreach (var (body, lost) in cases)
        {
            // Writing the position carries the body past the colliders without touching them. The
            // downward speed of 30 is there so that the check for a speed below 1 shows the rescue
            // stopped the body too.
            body.position = lost;
            body.velocity = new Vector3(0f, -30f, 0f);
            level.Ticks(2);
            rescues++;
            Assert.Equal(rescues, level.Guard.Rescues);
            var p = body.position;
            Assert.False(level.Guard.Lost(p));
            var kind = city.Ground.KindAt(p.X, p.Z);
            // Road, water and yard cells are not in this list, so landing on one of them fails
            // even if the guard no longer counts the body as lost.
            Assert.True(kind is CellKind.Sidewalk or CellKind.Plaza or CellKind.Park or CellKind.Path or CellKind.Quay, $"put back on {kind} at {p}");
            Assert.False(city.Covered(p.X, p.Z, 1f));
            // Standing on the ground there, not dropped from a height nor left inside it.
            Assert.InRange(p.Y - city.StreetSurfaceAt(p.X, p.Z), 0f, HeroTemplate.Height);
            Assert.True(body.velocity.Length() < 1f);
            Assert.Contains(level.Rt.LogLines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(body.gameObject.name + " was lost at", StringComparison.Ordinal));
            // Only x is clamped before measuring. For the body 30 units beyond the edge the
            // distance therefore counts from the edge itself, and the return point must lie within
            // 130 units of that.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(Math.Clamp(lost.X, city.Extent.xMin, city.Extent.xMax), lost.Z)) < 130f);
        }
    }
}
