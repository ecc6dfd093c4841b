namespace TarvelHero.Content;

// Plain data that describes the city. Nothing here touches the engine's objects, so the level content,
// the navigation bake, the minimap and the tests can all read the same layout without building a scene.
//
// Coordinates: world units, Y up, the street at y = CityLayout.GroundY, +X east, +Z north. A Rect in this file is a ground
// rectangle: Rect.x / Rect.width run along world X and Rect.y / Rect.height along world Z.

/// <summary>Which world axis a road runs along: <see cref="X"/> east-west (constant z), <see cref="Z"/> north-south (constant x).</summary>
public enum RoadAxis { X, Z }

/// <summary>
/// A straight run of carriageway between <see cref="From"/> and <see cref="To"/> along its axis, centred on
/// <see cref="Line"/> (the z of an east-west road, the x of a north-south one). Traffic keeps right:
/// lanes with index 0 .. LanesPerDirection-1 lie right of the centre line for a driver heading towards +axis.
/// </summary>
public sealed record CityRoad(int Id, RoadAxis Axis, float Line, float From, float To, float Width, int LanesPerDirection, float LaneWidth, bool IsAvenue)
{
    /// <summary>The carriageway on the ground.</summary>
    public Rect Area => Axis == RoadAxis.X
        ? Rect.MinMaxRect(From, Line - Width * 0.5f, To, Line + Width * 0.5f)
        : Rect.MinMaxRect(Line - Width * 0.5f, From, Line + Width * 0.5f, To);

    /// <summary>
    /// Signed offset from the centre line of lane <paramref name="lane"/> (0 = nearest the centre) for traffic heading
    /// towards +axis (<paramref name="positive"/>) or -axis. Right of a driver heading +Z is +X; right of a driver heading +X is -Z.
    /// </summary>
    public float LaneOffset(int lane, bool positive)
    {
        float d = LaneWidth * (lane + 0.5f);
        return Axis == RoadAxis.Z ? (positive ? d : -d) : (positive ? -d : d);
    }
}

/// <summary>Where two roads meet; <see cref="Size"/> is the paved square (x width, z depth).</summary>
public readonly record struct CityIntersection(Vector2 Center, Vector2 Size);

/// <summary>A zebra crossing over a road: <see cref="Area"/> is the striped rectangle, stripes run along <see cref="Axis"/>.</summary>
public readonly record struct CityCrossing(Rect Area, RoadAxis Axis);

public enum BlockKind { Buildings, Park, Plaza, Civic }

/// <summary>
/// A city block: everything between the kerbs of its four roads. The outer <see cref="SidewalkWidth"/> ring is
/// pavement; <see cref="Lot"/> is what is left inside (building plots, lawn or paved square).
/// </summary>
public sealed record CityBlock(int Id, int Column, int Row, Rect Area, float SidewalkWidth, BlockKind Kind, string District)
{
    public Rect Lot => Rect.MinMaxRect(Area.xMin + SidewalkWidth, Area.yMin + SidewalkWidth, Area.xMax - SidewalkWidth, Area.yMax - SidewalkWidth);
    public Vector3 Center => new(Area.center.X, CityGenerator.GroundY, Area.center.Y);
}

public enum BuildingStyle { House, Apartment, Office, Tower, Hospital, FireStation, PoliceStation }

public enum BuildingRole { None, Hospital, FireStation, PoliceStation, Burnable }

/// <summary>
/// A box-shaped building standing on the street at <see cref="BaseY"/>. <see cref="Height"/> is how tall it is up to the flat
/// main roof a hero can land on (<see cref="RoofY"/>); a low parapet of <see cref="ParapetHeight"/> runs round its edge.
/// Towers may carry a narrower crown (<see cref="Crown"/>) whose top stands <see cref="CrownTop"/> above the base
/// (<see cref="CrownTopY"/>). <see cref="Palette"/> indexes <see cref="CityPalettes.Facades"/>.
/// <see cref="Entrance"/> is the point on the pavement in front of the main door.
/// </summary>
public sealed record CityBuilding(int Id, int BlockId, Rect Footprint, float BaseY, float Height, int Floors, BuildingStyle Style, int Palette,
    BuildingRole Role, float ParapetHeight, Rect? Crown, float CrownTop, Vector3 Entrance)
{
    /// <summary>World height of the main roof.</summary>
    public float RoofY => BaseY + Height;

    /// <summary>World height of the highest solid point: the crown's top, or the roof without one.</summary>
    public float CrownTopY => BaseY + CrownTop;

    /// <summary>The highest solid point of this building above ground point (x, z), or its base when the point is outside it.</summary>
    public float TopAt(float x, float z)
    {
        if (Crown is { } c && c.Contains(new Vector2(x, z))) return CrownTopY;
        return Footprint.Contains(new Vector2(x, z)) ? RoofY : BaseY;
    }

    /// <summary>The centre of the highest roof: where a hero lands on this building.</summary>
    public Vector3 RoofSpot => Crown is { } c ? new Vector3(c.center.X, CrownTopY, c.center.Y) : new Vector3(Footprint.center.X, RoofY, Footprint.center.Y);

    /// <summary>The middle of the footprint at street level.</summary>
    public Vector3 Center => new(Footprint.center.X, BaseY, Footprint.center.Y);
}

/// <summary>
/// The river: water across the whole city between <see cref="Water"/>'s z edges, its surface a little below the street
/// (<see cref="SurfaceY"/>, a world height like <see cref="BedY"/>), walled quays on both banks. The drowning volume sits on the surface.
/// </summary>
public sealed record CityRiver(Rect Water, float SurfaceY, float BedY, Rect SouthQuay, Rect NorthQuay)
{
    public float CenterZ => Water.center.Y;
}

/// <summary>A bridge deck over the river, level with the street (<see cref="DeckY"/>), carrying a north-south road and its pavements.</summary>
public readonly record struct CityBridge(int RoadId, Rect Deck, float DeckY, float Thickness, Rect Carriageway);

/// <summary>A tree standing at <see cref="Position"/> (its y is the street), <see cref="Height"/> tall.</summary>
public readonly record struct CityTree(Vector3 Position, float Height, float CanopyRadius, int Variety)
{
    public float TopY => Position.Y + Height;
}

/// <summary>Street furniture; <see cref="RoofUnit"/> and <see cref="WaterTank"/> stand on roofs (their position's y is the roof, the others' the street).</summary>
public enum PropKind { LampPost, Bench, Bin, Hydrant, BusStop, TrafficLight, Fountain, Kiosk, Planter, RoofUnit, WaterTank }

/// <summary>Street furniture. <see cref="IsLarge"/> props get a collider; the small ones would only snag the hero.</summary>
public readonly record struct CityProp(PropKind Kind, Vector3 Position, float Yaw)
{
    public bool IsLarge => Kind is PropKind.Fountain or PropKind.Kiosk or PropKind.BusStop;

    public bool OnRoof => Kind is PropKind.RoofUnit or PropKind.WaterTank;

    /// <summary>Half the ground size of a large prop's collider along world X and Z (a bus shelter is long and shallow).</summary>
    public Vector2 HalfSize => Kind switch
    {
        PropKind.BusStop => MathF.Abs(MathF.Sin(Yaw * Mathf.Deg2Rad)) > 0.7f ? new Vector2(0.9f, 2.05f) : new Vector2(2.05f, 0.9f),
        PropKind.Kiosk => new Vector2(1.8f, 1.8f),
        _ => new Vector2(Extent.Radius, Extent.Radius),
    };

    /// <summary>Ground radius and height of the prop, for the clear-sky test.</summary>
    public (float Radius, float Height) Extent => Kind switch
    {
        PropKind.LampPost => (0.6f, 7f),
        PropKind.TrafficLight => (0.5f, 5f),
        PropKind.Bench => (1.1f, 0.9f),
        PropKind.Bin => (0.4f, 1f),
        PropKind.Hydrant => (0.3f, 0.8f),
        PropKind.BusStop => (2.2f, 2.8f),
        PropKind.Fountain => (4.5f, 2.5f),
        PropKind.Kiosk => (2f, 3f),
        PropKind.RoofUnit => (1.6f, 1.5f),
        PropKind.WaterTank => (1.6f, 3.6f),
        _ => (0.8f, 0.9f),
    };
}

/// <summary>A closed way-point loop: visit Points in order, then start again from the first.</summary>
public sealed record WaypointLoop(string Name, Vector3[] Points);

/// <summary>Where a level starts: the player is placed at <see cref="Position"/> facing <see cref="Yaw"/> degrees (0 = +Z, 90 = +X).</summary>
public readonly record struct SpawnPoint(int Level, Vector3 Position, float Yaw, string Where);

/// <summary>An open space to fight in (paved square, park lawn or quay).</summary>
public readonly record struct OpenSquare(string Name, Rect Area, Vector3 Center);

public readonly record struct HospitalSite(int BuildingId, Vector3 Entrance, Vector3 RoofCross);

/// <summary>
/// The named places the level content puts its missions on. Every point is in world space; ground points lie at the
/// street's height (<see cref="CityLayout.GroundY"/>).
/// </summary>
public sealed class CityPlaces
{
    /// <summary>The three hospitals, each with the pavement point at its door and the red cross on its roof.</summary>
    public required HospitalSite[] Hospitals { get; init; }
    /// <summary>Five delivery points for the rescue chain: the three hospital doors, then the roof crosses (helipads) of the first two hospitals.</summary>
    public required Vector3[] HospitalDropPoints { get; init; }
    public required int FireStationId { get; init; }
    public required int PoliceStationId { get; init; }
    /// <summary>The building that can be set on fire.</summary>
    public required int BurningBuildingId { get; init; }
    /// <summary>Where the trapped citizens of the burning building wait: its door and windows on the street side, and its roof.</summary>
    public required Vector3[] BurningRescuePoints { get; init; }
    /// <summary>Pavement points of the other emergencies (an injured citizen to carry to a hospital), far from the hospitals.</summary>
    public required Vector3[] RescueSites { get; init; }
    /// <summary>The destination mark of the bomb (centre of a paved square) and where its bag is found afterwards.</summary>
    public required Vector3 BombSite { get; init; }
    public required Vector3 BombBagSite { get; init; }
    public required OpenSquare BombSquare { get; init; }
    /// <summary>Open squares, parks and a quay, for fights.</summary>
    public required OpenSquare[] FightSquares { get; init; }
    /// <summary>Roof centres of the tallest buildings, highest first.</summary>
    public required Vector3[] Rooftops { get; init; }
    /// <summary>A closed course of checkpoints over the towers, each point well clear of the roofs.</summary>
    public required Vector3[] FlightCourse { get; init; }
    /// <summary>Rings weaving between the towers, below their roofs, over the streets.</summary>
    public required Vector3[] TowerRings { get; init; }
    /// <summary>Rings low over the river, clear of the bridges.</summary>
    public required Vector3[] RiverRings { get; init; }
    /// <summary>A trail of coins over the coin park and its streets.</summary>
    public required Vector3[] CoinTrail { get; init; }
    /// <summary>Centre of the downtown towers.</summary>
    public required Vector3 Downtown { get; init; }
}

/// <summary>
/// The whole city for one seed. Built by <see cref="CityGenerator.Generate"/>; read-only by convention.
/// <list type="bullet">
/// <item><see cref="Extent"/>: the ground rectangle (800 x 800 centred on the origin); <see cref="GroundY"/>: the street's height.</item>
/// <item><see cref="Roads"/>, <see cref="Intersections"/>, <see cref="Crossings"/>: the street grid; <see cref="Blocks"/> between them
/// (pavement ring + lot); <see cref="Buildings"/> stand on the lots and never touch a road, a pavement or each other.</item>
/// <item><see cref="River"/> crosses the city east-west; <see cref="Bridges"/> carry the avenues over it.</item>
/// <item><see cref="Trees"/>, <see cref="Props"/>: parks, avenue trees, lamp posts, street furniture and roof units.</item>
/// <item><see cref="CivilianLoops"/> run along pavements; <see cref="VehicleLoops"/> along the right-hand lanes, clockwise round blocks.</item>
/// <item><see cref="PlayerPoints"/>[n-1] and <see cref="LevelRoots"/>[n-1] belong to level n; <see cref="Places"/> names the mission sites.</item>
/// <item><see cref="Ground"/> answers "what is at (x, z)" on a 1-unit grid; <see cref="Map"/> is the minimap picture.</item>
/// </list>
/// Scene objects come from <see cref="CityBuilder.Build"/>; colliders, the water volume and the navigation bake request
/// from <see cref="CityCollision"/>; merged meshes and textures as plain arrays from <see cref="CityMeshes.Build"/>.
/// Levels usually need: <c>PlayerPoints[n-1]</c>, <c>LevelRoots[n-1]</c>, <c>Places.BombSite</c> (level 1),
/// <c>Places.FlightCourse</c> (2, 16, 20), <c>Places.BurningBuildingId</c> / <c>BurningRescuePoints</c> (3),
/// <c>Places.CoinTrail</c> (4), <c>Places.RescueSites</c> and <c>HospitalDropPoints</c> (5, 9, 17),
/// <c>Places.FightSquares</c> (fights), <c>Places.RiverRings</c> / <c>TowerRings</c> (where 11 and 13 start).
/// </summary>
public sealed class CityLayout
{
    public const int LevelCount = 20;

    public required int Seed { get; init; }
    public required Rect Extent { get; init; }
    /// <summary>World height of the carriageway; pavements stand a kerb above it, the river below.</summary>
    public float GroundY => CityGenerator.GroundY;
    public required CityRoad[] Roads { get; init; }
    public required CityIntersection[] Intersections { get; init; }
    public required CityCrossing[] Crossings { get; init; }
    public required CityBlock[] Blocks { get; init; }
    public required CityBuilding[] Buildings { get; init; }
    public required CityRiver River { get; init; }
    public required CityBridge[] Bridges { get; init; }
    public required CityTree[] Trees { get; init; }
    public required CityProp[] Props { get; init; }
    public required WaypointLoop[] CivilianLoops { get; init; }
    public required WaypointLoop[] VehicleLoops { get; init; }
    public required SpawnPoint[] PlayerPoints { get; init; }
    /// <summary>Positions of the empty level roots L1..L20 (element n-1 for level n), in the district of each mission.</summary>
    public required Vector3[] LevelRoots { get; init; }
    public required CityPlaces Places { get; init; }
    public required CityRaster Ground { get; init; }
    public required CityMap Map { get; init; }

    /// <summary>
    /// The highest solid surface above ground point (x, z): a roof, a crown, a tree canopy or a tall prop;
    /// <see cref="GroundY"/> when open to the sky.
    /// </summary>
    public float ObstacleTopAt(float x, float z, float margin = 0f)
    {
        float top = GroundY;
        foreach (var b in Buildings)
        {
            var f = b.Footprint;
            if (x < f.xMin - margin || x > f.xMax + margin || z < f.yMin - margin || z > f.yMax + margin) continue;
            float t = b.RoofY;
            if (b.Crown is { } c && x >= c.xMin - margin && x <= c.xMax + margin && z >= c.yMin - margin && z <= c.yMax + margin) t = b.CrownTopY;
            top = MathF.Max(top, t);
        }
        foreach (var t in Trees)
        {
            float dx = x - t.Position.X, dz = z - t.Position.Z, r = t.CanopyRadius + margin;
            if (dx * dx + dz * dz <= r * r) top = MathF.Max(top, t.TopY);
        }
        foreach (var p in Props)
        {
            var (r0, h) = p.Extent;
            float dx = x - p.Position.X, dz = z - p.Position.Z, r = r0 + margin;
            if (dx * dx + dz * dz <= r * r) top = MathF.Max(top, p.Position.Y + h);
        }
        return top;
    }

    /// <summary>How high above the street the city's lid stops whatever flies.</summary>
    public const float FlightHeadroom = 240f;

    /// <summary>World height of the lid over the city: nothing flies higher.</summary>
    public float CeilingY => GroundY + FlightHeadroom;

    /// <summary>The street's walkable top at (x, z): blocks and quays stand a kerb above the carriageway.</summary>
    public float StreetSurfaceAt(float x, float z)
    {
        var q = new Vector2(x, z);
        foreach (var b in Blocks)
            if (b.Area.Contains(q)) return GroundY + CityMeshes.KerbHeight;
        if (River.NorthQuay.Contains(q) || River.SouthQuay.Contains(q)) return GroundY + CityMeshes.KerbHeight;
        return GroundY;
    }

    /// <summary>The lowest solid ground at (x, z): the river bed over the water, the street elsewhere.</summary>
    public float FloorAt(float x, float z) => River.Water.Contains(new Vector2(x, z)) ? River.BedY : GroundY;

    /// <summary>Room kept between a ground spawn and the nearest wall, so the hero starts in the open with the camera behind it.</summary>
    public const float SpawnRoom = 6f;

    // Gardens behind houses are walled in by their own block: nobody is put there.
    private static bool OpenGroundKind(CellKind k) => k is CellKind.Sidewalk or CellKind.Plaza or CellKind.Park or CellKind.Path or CellKind.Quay;

    /// <summary>
    /// The nearest open point to <paramref name="near"/> within 120 units: pavement, square, park or quay, with nothing
    /// overhead and <paramref name="room"/> to the nearest wall; its y is the street's height.
    /// </summary>
    public bool TryNearestOpenGround(Vector2 near, float room, out Vector3 point)
    {
        for (float r = 0f; r < 120f; r += 1.5f)
        {
            int steps = r == 0f ? 1 : Math.Max(8, (int)(r * 2f));
            for (int s = 0; s < steps; s++)
            {
                float ang = s * MathF.Tau / steps;
                var p = near + new Vector2(MathF.Sin(ang), MathF.Cos(ang)) * r;
                if (!OpenAt(p, room)) continue;
                point = new Vector3(p.X, GroundY, p.Y);
                return true;
            }
        }
        point = default;
        return false;
    }

    private bool OpenAt(Vector2 p, float room)
    {
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
                if (!OpenGroundKind(Ground.KindAt(p.X + dx * 1.5f, p.Y + dz * 1.5f))) return false;
        if (Covered(p.X, p.Y, 1.2f)) return false;
        foreach (var b in Buildings)
        {
            var f = b.Footprint;
            float dx = MathF.Max(MathF.Max(f.xMin - p.X, 0f), p.X - f.xMax), dz = MathF.Max(MathF.Max(f.yMin - p.Y, 0f), p.Y - f.yMax);
            if (dx * dx + dz * dz < room * room) return false;
        }
        return true;
    }

    /// <summary>True when something stands over ground point (x, z) within <paramref name="margin"/>.</summary>
    public bool Covered(float x, float z, float margin = 0f) => ObstacleTopAt(x, z, margin) > GroundY;
}
