namespace TarvelHero.Content;

/// <summary>A static box collider of the city, in world space (the box is axis-aligned), on a physics layer.</summary>
public readonly record struct CityColliderBox(string Name, Bounds Box, int Layer);

/// <summary>
/// The city's physics and navigation shapes as plain boxes: static colliders for the ground, pavements, quays,
/// buildings and their crowns, bridges and the large props; the water's trigger volume; and the obstacles the walkable
/// grid must leave out (buildings, the river outside the bridges, large props).
/// </summary>
public static class CityCollision
{
    /// <summary>The city's walls and lid sit on "Ignore Raycast": they stop bodies, but rays (the camera's wall test,
    /// the rope, the ground probe) look through them.</summary>
    public const int DefaultLayer = 0, BoundsLayer = 2, WaterLayer = 4;

    /// <summary>How far the solid ground reaches below the river bed, and how thick the walls and the lid are.</summary>
    public const float GroundThickness = 4f;

    public static List<CityColliderBox> StaticBoxes(CityLayout city)
    {
        var list = new List<CityColliderBox>();
        var e = city.Extent;
        var rv = city.River;
        float g = city.GroundY, kerb = g + CityMeshes.KerbHeight;
        // Solid ground either side of the river, down past its bed: what sinks in the river meets the quay walls,
        // never the underside of a street. The river bed lies between them.
        float deep = rv.BedY - GroundThickness;
        list.Add(new("Ground south", Bounds.FromMinMax(new Vector3(e.xMin, deep, e.yMin), new Vector3(e.xMax, g, rv.Water.yMin)), DefaultLayer));
        list.Add(new("Ground north", Bounds.FromMinMax(new Vector3(e.xMin, deep, rv.Water.yMax), new Vector3(e.xMax, g, e.yMax)), DefaultLayer));
        list.Add(new("River bed", Bounds.FromMinMax(new Vector3(e.xMin, deep, rv.Water.yMin), new Vector3(e.xMax, rv.BedY, rv.Water.yMax)), DefaultLayer));
        // Walls round the edge and a lid at the flight ceiling keep everything inside the city.
        float t = GroundThickness, top = city.CeilingY;
        list.Add(new("City edge", Bounds.FromMinMax(new Vector3(e.xMin - t, deep, e.yMin - t), new Vector3(e.xMin, top, e.yMax + t)), BoundsLayer));
        list.Add(new("City edge", Bounds.FromMinMax(new Vector3(e.xMax, deep, e.yMin - t), new Vector3(e.xMax + t, top, e.yMax + t)), BoundsLayer));
        list.Add(new("City edge", Bounds.FromMinMax(new Vector3(e.xMin, deep, e.yMin - t), new Vector3(e.xMax, top, e.yMin)), BoundsLayer));
        list.Add(new("City edge", Bounds.FromMinMax(new Vector3(e.xMin, deep, e.yMax), new Vector3(e.xMax, top, e.yMax + t)), BoundsLayer));
        list.Add(new("City lid", Bounds.FromMinMax(new Vector3(e.xMin - t, top, e.yMin - t), new Vector3(e.xMax + t, top + t, e.yMax + t)), BoundsLayer));
        foreach (var b in city.Blocks)
            list.Add(new($"Block {b.Id}", Bounds.FromMinMax(new Vector3(b.Area.xMin, deep, b.Area.yMin), new Vector3(b.Area.xMax, kerb, b.Area.yMax)), DefaultLayer));
        // Blocks and quays are solid down to the ground's bottom: a thin kerb slab would push a body sunk past its middle
        // down into the ground instead of up out of it. Quays stop where the bridge roads cross them.
        var cuts = city.Bridges.Select(b => (b.Carriageway.xMin, b.Carriageway.xMax)).OrderBy(c => c.xMin).ToList();
        foreach (var q in new[] { rv.SouthQuay, rv.NorthQuay })
        {
            float start = q.xMin;
            foreach (var (c0, c1) in cuts)
            {
                if (c0 > start) list.Add(new("Quay", Bounds.FromMinMax(new Vector3(start, deep, q.yMin), new Vector3(c0, kerb, q.yMax)), DefaultLayer));
                start = c1;
            }
            if (q.xMax > start) list.Add(new("Quay", Bounds.FromMinMax(new Vector3(start, deep, q.yMin), new Vector3(q.xMax, kerb, q.yMax)), DefaultLayer));
        }
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            list.Add(new($"Building {b.Id}", Bounds.FromMinMax(new Vector3(f.xMin, b.BaseY, f.yMin), new Vector3(f.xMax, b.RoofY, f.yMax)), DefaultLayer));
            if (b.Crown is { } c)
                list.Add(new($"Crown {b.Id}", Bounds.FromMinMax(new Vector3(c.xMin, b.RoofY, c.yMin), new Vector3(c.xMax, b.CrownTopY, c.yMax)), DefaultLayer));
        }
        foreach (var br in city.Bridges)
        {
            var d = br.Deck;
            list.Add(new("Bridge deck", Bounds.FromMinMax(new Vector3(d.xMin, br.DeckY - br.Thickness, d.yMin), new Vector3(d.xMax, br.DeckY, d.yMax)), DefaultLayer));
            list.Add(new("Bridge parapet", Bounds.FromMinMax(new Vector3(d.xMin, br.DeckY, d.yMin), new Vector3(d.xMin + 0.4f, br.DeckY + 1.25f, d.yMax)), DefaultLayer));
            list.Add(new("Bridge parapet", Bounds.FromMinMax(new Vector3(d.xMax - 0.4f, br.DeckY, d.yMin), new Vector3(d.xMax, br.DeckY + 1.25f, d.yMax)), DefaultLayer));
            for (int k = 1; k <= 2; k++)
            {
                float z = rv.Water.yMin + rv.Water.height * k / 3f;
                list.Add(new("Bridge pier", Bounds.FromMinMax(new Vector3(d.xMin + 1f, rv.BedY, z - 1.2f), new Vector3(d.xMax - 1f, br.DeckY - br.Thickness, z + 1.2f)), DefaultLayer));
            }
        }
        foreach (var p in city.Props)
        {
            if (!p.IsLarge) continue;
            var (_, h) = p.Extent;
            var hs = p.HalfSize;
            float y = kerb;
            // Fountains are stepped over at the rim, so only the basin height counts.
            if (p.Kind == PropKind.Fountain) h = 0.7f;
            list.Add(new(p.Kind.ToString(), Bounds.FromMinMax(new Vector3(p.Position.X - hs.X, y, p.Position.Z - hs.Y), new Vector3(p.Position.X + hs.X, y + h, p.Position.Z + hs.Y)), DefaultLayer));
        }
        return list;
    }

    /// <summary>The drowning trigger: the water surface down to a metre below it, under the bridges too.</summary>
    public static Bounds WaterVolume(CityLayout city)
    {
        var w = city.River.Water;
        return Bounds.FromMinMax(new Vector3(w.xMin, city.River.SurfaceY - 1f, w.yMin), new Vector3(w.xMax, city.River.SurfaceY + 0.2f, w.yMax));
    }

    /// <summary>
    /// What the navigation bake needs for the city: the ground, pavements, quays and bridge decks as walkable surfaces;
    /// buildings, bridge parapets, large props, tree trunks and lamp posts as solids; the river as a keep-out area
    /// (a bridge deck over it stays free). Hand it to <c>NavigationSystem.Bake</c> or return it from its obstacle provider.
    /// </summary>
    public static NavBakeRequest NavBakeRequest(CityLayout city, NavBakeSettings? settings = null)
    {
        var e = city.Extent;
        var req = new NavBakeRequest
        {
            Area = Bounds.FromMinMax(new Vector3(e.xMin, city.River.BedY - 1f, e.yMin), new Vector3(e.xMax, city.GroundY + 200f, e.yMax)),
            Settings = settings ?? new NavBakeSettings(),
            // The generator gives one city per seed; custom settings bake a grid of their own.
            CacheKey = settings is null ? $"city seed {city.Seed} ground {city.GroundY} extent {city.Extent}" : null,
        };
        foreach (var b in StaticBoxes(city))
        {
            if (b.Layer == BoundsLayer) continue;
            var o = NavObstacle.FromBounds(b.Box);
            if (b.Name.StartsWith("Ground", StringComparison.Ordinal) || b.Name.StartsWith("Block", StringComparison.Ordinal)
                || b.Name == "Quay" || b.Name == "Bridge deck") req.Surfaces.Add(o);
            else if (b.Name != "River bed" && b.Name != "Bridge pier") req.Obstacles.Add(o);
        }
        foreach (var t in city.Trees)
            req.Obstacles.Add(new NavObstacle(t.Position + new Vector3(0f, 1.5f, 0f), new Vector3(0.25f, 1.5f, 0.25f)));
        foreach (var p in city.Props)
            if (p.Kind is PropKind.LampPost or PropKind.TrafficLight)
                req.Obstacles.Add(new NavObstacle(p.Position + new Vector3(0f, 2f, 0f), new Vector3(0.15f, 2f, 0.15f)));
        var w = WaterVolume(city);
        req.KeepOut.Add(NavObstacle.FromBounds(w));
        return req;
    }

    /// <summary>What the walkable grid must leave out: buildings, the river except under the bridge decks, and the large props.</summary>
    public static List<Bounds> NavObstacles(CityLayout city)
    {
        var list = new List<Bounds>();
        float g = city.GroundY;
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            list.Add(Bounds.FromMinMax(new Vector3(f.xMin, b.BaseY, f.yMin), new Vector3(f.xMax, MathF.Max(b.RoofY, b.CrownTopY), f.yMax)));
        }
        var w = city.River.Water;
        var decks = city.Bridges.Select(b => b.Deck).OrderBy(d => d.xMin).ToList();
        float start = w.xMin;
        foreach (var d in decks)
        {
            if (d.xMin > start) list.Add(Bounds.FromMinMax(new Vector3(start, city.River.BedY, w.yMin), new Vector3(d.xMin, g, w.yMax)));
            start = MathF.Max(start, d.xMax);
        }
        if (w.xMax > start) list.Add(Bounds.FromMinMax(new Vector3(start, city.River.BedY, w.yMin), new Vector3(w.xMax, g, w.yMax)));
        foreach (var p in city.Props)
        {
            if (!p.IsLarge) continue;
            var hs = p.HalfSize;
            list.Add(Bounds.FromMinMax(new Vector3(p.Position.X - hs.X, g, p.Position.Z - hs.Y), new Vector3(p.Position.X + hs.X, g + p.Extent.Height, p.Position.Z + hs.Y)));
        }
        return list;
    }
}
