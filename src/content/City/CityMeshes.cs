/*
 * Each step here asks a shared CityMeshAccumulator for a brush, chosen by material, position and
 * detail level, and lays rectangles, walls, boxes and turned profiles into it. Build is the only
 * entry: it runs the ground, road, block, river and bridge steps, loops over buildings, trees and
 * props, and calls Finish once they have all written. The water goes through an accumulator of its
 * own, and CityAtlas.Merge takes the finished whole. The class keeps no state between calls, so
 * what the steps share is the accumulator and the layout they read. Rects lie in the ground plane,
 * so their y is world Z.
 */
using static TarvelHero.Content.CityMeshAccumulator;

namespace TarvelHero.Content;

/// <summary>
/// Turns a <see cref="CityLayout"/> into merged meshes per material (<see cref="CityMeshData"/>): the ground, roads with
/// their markings, raised pavements with kerbs, quays and river bed, bridges, buildings with windowed façades, parapets
/// and crowns, the civic signs, trees, lamp posts and the rest of the street furniture.
/// </summary>
public static class CityMeshes
{
    /// <summary>Pavements, lots and quays stand this far above the carriageway.</summary>
    public const float KerbHeight = 0.15f;

    /// <summary>Road paint lies this far above the asphalt, enough to win the depth test at a distance.</summary>
    private const float PaintLift = 0.04f;

    /// <summary>
    /// Collects the output of the steps below, then packs it with the materials and textures. A new
    /// kind of geometry must be added before acc.Finish is called, or it will not reach the chunks.
    /// </summary>
    public static CityMeshData Build(CityLayout city)
    {
        // Both accumulators get the same array that ends up in the result, so a chunk's material
        // id means the same thing for the city and for the water.
        var materials = CityMaterials.All();
        var acc = new CityMeshAccumulator(city.Extent, materials);
        Ground(acc, city);
        Roads(acc, city);
        Blocks(acc, city);
        River(acc, city);
        Bridges(acc, city);
        foreach (var b in city.Buildings) Building(acc, b);
        foreach (var t in city.Trees) Tree(acc, city, t);
        foreach (var p in city.Props) Prop(acc, city, p);
        BombMark(acc, city.Places.BombSite, city.GroundY);

        // A second accumulator keeps the water out of the city's chunks. It uses a single brush,
        // asked for at the origin, so the surface is not spread over tiles, and Finish()[0] relies
        // on the Top call having produced a chunk.
        var waterAcc = new CityMeshAccumulator(city.Extent, materials);
        var w = waterAcc.At(CityMaterials.Water, 0, 0, CityDetail.Structure);
        Top(w, city.River.Water, city.River.SurfaceY, 12f);
        var water = waterAcc.Finish()[0] with { Name = "Water" };

        // Materials point to textures by name. The façade textures are made by palette index over
        // the same CityPalettes.Facades list that CityMaterials.All walks, so both sides grow
        // together when a palette is added.
        var textures = new List<CityTexture>(CityTextures.Ground());
        for (int i = 0; i < CityPalettes.Facades.Length; i++) textures.Add(CityTextures.Facade(i));
        return CityAtlas.Merge(new CityMeshData { Materials = materials, Textures = [.. textures], Chunks = [.. acc.Finish()], Water = water });
    }

    // ---------------------------------------------------------------- ground, roads

    private static void Ground(CityMeshAccumulator acc, CityLayout city)
    {
        // The green belt outside the ring road, kept off the river and its quays.
        var e = city.Extent;
        // The ring road is taken as a square around the origin, reaching to the largest absolute
        // xMax or yMax of the roads. If the roads end at x = 500 and z = 480, ring is 500 on all
        // four sides. Only the max edges are read, so this relies on a city laid out evenly about
        // the origin.
        float ring = 0f;
        foreach (var r in city.Roads) ring = MathF.Max(ring, MathF.Max(MathF.Abs(r.Area.xMax), MathF.Abs(r.Area.yMax)));
        var south = city.River.SouthQuay.yMin;
        var north = city.River.NorthQuay.yMax;
        // Two strips span the full width south and north of the ring. West and east are each split
        // in two, leaving out the band from the south quay's outer edge to the north quay's, so
        // grass never covers the river.
        Rect[] belt =
        [
            Rect.MinMaxRect(e.xMin, e.yMin, e.xMax, -ring),
            Rect.MinMaxRect(e.xMin, ring, e.xMax, e.yMax),
            Rect.MinMaxRect(e.xMin, -ring, -ring, south), Rect.MinMaxRect(e.xMin, north, -ring, ring),
            Rect.MinMaxRect(ring, -ring, e.xMax, south), Rect.MinMaxRect(ring, north, e.xMax, ring),
        ];
        // Each rectangle goes whole to the brush found at its centre, unlike the roads, which are
        // cut into pieces first.
        foreach (var r in belt) Top(acc.At(CityMaterials.Grass, r.center.X, r.center.Y, CityDetail.Structure), r, city.GroundY, 6f);
    }

    private static void Roads(CityMeshAccumulator acc, CityLayout city)
    {
        foreach (var road in city.Roads)
        {
            var a = road.Area;
            // Long roads are cut at tile size so each piece culls with its neighbourhood.
            float from = road.From;
            // A road from 0 to 450 gives pieces of 200, 200 and 50. The Min makes the last piece
            // end exactly at road.To, which also ends the loop. A road of no length gives no
            // piece.
            while (from < road.To)
            {
                float to = MathF.Min(road.To, from + 200f);
                var piece = road.Axis == RoadAxis.X ? Rect.MinMaxRect(from, a.yMin, to, a.yMax) : Rect.MinMaxRect(a.xMin, from, a.xMax, to);
                Top(acc.At(CityMaterials.Asphalt, piece.center.X, piece.center.Y, CityDetail.Structure), piece, city.GroundY, 8f);
                from = to;
            }
            // The asphalt runs straight through the intersections, but paint is laid only on the
            // stretches Spans returns, so lines stop short of the crossings.
            foreach (var (s0, s1) in Spans(road, city))
                Markings(acc, road, s0, s1, city.GroundY + PaintLift);
        }
        foreach (var c in city.Crossings)
        {
            // The axis is that of the traffic, so on a Z road the stripes are spread along X, and
            // the other way round. Only whole stripes are laid. On a crossing from x = 0 to 12
            // they start at 0.5, 1.7 and so on up to 10.1, nine in all; one at 11.3 would end at
            // 11.9, past the limit of 11.7.
            var p = acc.At(CityMaterials.Marking, c.Area.center.X, c.Area.center.Y, CityDetail.Structure);
            // Stripes run with the traffic, 0.6 wide, 0.6 apart across the road.
            if (c.Axis == RoadAxis.Z)
                for (float x = c.Area.xMin + 0.5f; x + 0.6f <= c.Area.xMax - 0.3f; x += 1.2f)
                    Top(p, Rect.MinMaxRect(x, c.Area.yMin, x + 0.6f, c.Area.yMax), city.GroundY + PaintLift, 1f);
            else
                for (float z = c.Area.yMin + 0.5f; z + 0.6f <= c.Area.yMax - 0.3f; z += 1.2f)
                    Top(p, Rect.MinMaxRect(c.Area.xMin, z, c.Area.xMax, z + 0.6f), city.GroundY + PaintLift, 1f);
        }
    }

    /// <summary>The stretches of a road between the crossings at its intersections, where lines are painted.</summary>
    private static List<(float, float)> Spans(CityRoad road, CityLayout city)
    {
        // Holds, for each intersection on this road, its centre measured along the road and half
        // its size in that direction.
        var cuts = new List<(float c, float half)>();
        foreach (var i in city.Intersections)
        {
            // For a road along X, the fixed coordinate is Z, held in Center.Y, and the running one
            // is X; for a road along Z they swap.
            float line = road.Axis == RoadAxis.X ? i.Center.Y : i.Center.X;
            float along = road.Axis == RoadAxis.X ? i.Center.X : i.Center.Y;
            float half = road.Axis == RoadAxis.X ? i.Size.X * 0.5f : i.Size.Y * 0.5f;
            // An intersection belongs to the road if its centre lies on the road's line, with 0.01
            // of slack for rounding. The slack of 1 at the ends lets one sitting right at the end
            // of the road still count.
            if (MathF.Abs(line - road.Line) < 0.01f && along >= road.From - 1f && along <= road.To + 1f) cuts.Add((along, half));
        }
        // The walk below only moves start forward, so the cuts must come in order along the road.
        cuts.Sort((x, y) => x.c.CompareTo(y.c));
        var spans = new List<(float, float)>();
        float start = road.From;
        foreach (var (c, half) in cuts)
        {
            // Each cut clears half the intersection plus 5 on both sides. A road from 0 to 100
            // with an intersection at 50 and a half size of 8 gives spans 0 to 37 and 63 to 100.
            // Stretches of 1 or less are dropped. For an intersection at the road's very start no
            // span is added, but start still moves past it.
            if (c - half - 5f > start + 1f) spans.Add((start, c - half - 5f));
            start = c + half + 5f;
        }
        if (road.To > start + 1f) spans.Add((start, road.To));
        return spans;
    }

    /// <summary>
    /// Paints one span, from s0 to s1 along the road, at height y. Spans of 1 or less never get
    /// here, as the caller filters them out.
    /// </summary>
    private static void Markings(CityMeshAccumulator acc, CityRoad road, float s0, float s1, float y)
    {
        // The middle of the span only picks the tile. The whole span's paint then goes to that
        // tile's brushes, however long it is.
        float mid = (s0 + s1) * 0.5f;
        var (cx, cz) = road.Axis == RoadAxis.X ? (mid, road.Line) : (road.Line, mid);
        var white = acc.At(CityMaterials.Marking, cx, cz, CityDetail.Structure);
        var yellow = acc.At(CityMaterials.MarkingYellow, cx, cz, CityDetail.Structure);
        // off is the distance from the centre line, towards +Z on an X road and towards +X on a Z
        // road. The local function hides the axis, so the callers below need not care which way
        // the road runs.
        void Line(CityMeshAccumulator.Brush p, float off, float width, float a0, float a1)
        {
            var r = road.Axis == RoadAxis.X
                ? Rect.MinMaxRect(a0, road.Line + off - width * 0.5f, a1, road.Line + off + width * 0.5f)
                : Rect.MinMaxRect(road.Line + off - width * 0.5f, a0, road.Line + off + width * 0.5f, a1);
            Top(p, r, y, 1f);
        }
        void Dashed(float off, float dash, float gap)
        {
            // Only whole dashes are laid, kept 1 clear of both ends. On a span from 0 to 37 with
            // dash 3 and gap 5 they start at 1, 9, 17, 25 and 33, and the last ends at 36, just on
            // the limit.
            for (float a = s0 + 1f; a + dash <= s1 - 1f; a += dash + gap) Line(white, off, 0.15f, a, a + dash);
        }
        if (road.IsAvenue)
        {
            Line(yellow, -0.2f, 0.15f, s0, s1);
            Line(yellow, 0.2f, 0.15f, s0, s1);
            Dashed(road.LaneWidth, 3f, 6f);
            Dashed(-road.LaneWidth, 3f, 6f);
            // The edge line lies 0.25 outside the outermost lane. With two lanes of 3.5 each way
            // it is at 7.25 on either side of the centre.
            float edge = road.LaneWidth * road.LanesPerDirection + 0.25f;
            Line(white, edge, 0.15f, s0, s1);
            Line(white, -edge, 0.15f, s0, s1);
        }
        else Dashed(0f, 3f, 5f);
        // Stop lines across the incoming half at both ends.
        float lanes = road.LaneWidth * road.LanesPerDirection;
        // Traffic reaching s1 travels in the plus direction and traffic reaching s0 in the minus
        // direction, so the two lines lie on opposite halves of the road. Both start at the centre
        // line and cover just the lanes of their own half, 0.5 deep and inside the span.
        if (road.Axis == RoadAxis.X)
        {
            Top(white, Rect.MinMaxRect(s1 - 0.5f, road.Line - lanes, s1, road.Line), y, 1f);       // heading +X keeps to -Z
            Top(white, Rect.MinMaxRect(s0, road.Line, s0 + 0.5f, road.Line + lanes), y, 1f);
        }
        else
        {
            Top(white, Rect.MinMaxRect(road.Line, s1 - 0.5f, road.Line + lanes, s1), y, 1f);       // heading +Z keeps to +X
            Top(white, Rect.MinMaxRect(road.Line - lanes, s0, road.Line, s0 + 0.5f), y, 1f);
        }
    }

    // ---------------------------------------------------------------- blocks, river, bridges

    private static void Blocks(CityMeshAccumulator acc, CityLayout city)
    {
        float street = city.GroundY, h = street + KerbHeight;
        // Both arrays are indexed by block id, so ids must run from 0 to Blocks.Length - 1, in the
        // buildings' BlockId as well as in the blocks themselves; any other id throws.
        var houses = new int[city.Blocks.Length];
        var built = new int[city.Blocks.Length];
        foreach (var bd in city.Buildings)
        {
            built[bd.BlockId]++;
            if (bd.Style == BuildingStyle.House) houses[bd.BlockId]++;
        }
        foreach (var b in city.Blocks)
        {
            var a = b.Area;
            var l = b.Lot;
            var c = a.center;
            var pave = acc.At(CityMaterials.Pavement, c.X, c.Y, CityDetail.Structure);
            // Four strips form a frame around the lot: two over the full width, and two only as
            // deep as the lot. They meet without overlapping, so no two faces lie in the same
            // plane at the corners.
            Top(pave, Rect.MinMaxRect(a.xMin, a.yMin, a.xMax, l.yMin), h, 6f);
            Top(pave, Rect.MinMaxRect(a.xMin, l.yMax, a.xMax, a.yMax), h, 6f);
            Top(pave, Rect.MinMaxRect(a.xMin, l.yMin, l.xMin, l.yMax), h, 6f);
            Top(pave, Rect.MinMaxRect(l.xMax, l.yMin, a.xMax, l.yMax), h, 6f);
            Walls(acc.At(CityMaterials.Kerb, c.X, c.Y, CityDetail.Structure), a, street, h, 2f, 2f);
            // A block of buildings changes from yard to garden when more than half of its
            // buildings are houses. With 3 of 5 the test is 6 > 5 and it does; with 2 of 4 it is 4
            // > 4 and it stays a yard, as does a block without buildings, where it is 0 > 0.
            int mat = b.Kind switch { BlockKind.Park => CityMaterials.Lawn, BlockKind.Plaza => CityMaterials.Plaza, _ => CityMaterials.Yard };
            // Behind the houses the lots are gardens, not paving.
            if (b.Kind == BlockKind.Buildings && houses[b.Id] * 2 > built[b.Id]) mat = CityMaterials.Garden;
            Top(acc.At(mat, c.X, c.Y, CityDetail.Structure), l, h, mat == CityMaterials.Plaza ? 8f : 6f);
        }
        // Park paths lie a hair above the lawn.
        foreach (var b in city.Blocks)
        {
            if (b.Kind != BlockKind.Park) continue;
            var part = acc.At(CityMaterials.Gravel, b.Area.center.X, b.Area.center.Y, CityDetail.Structure);
            var g = city.Ground;
            // Paths come back from the ground grid, row by row, so the mesh matches what walkers and the map see.
            var (i0, j0) = g.CellOf(b.Lot.xMin + 0.5f, b.Lot.yMin + 0.5f);
            // The inset of 0.5 keeps both corner points inside the lot, so an edge that falls on a
            // cell border does not bring in the neighbouring cell.
            var (i1, j1) = g.CellOf(b.Lot.xMax - 0.5f, b.Lot.yMax - 0.5f);
            for (int j = j0; j <= j1; j++)
            {
                // First column of the run of path cells now open, or -1 when none is. Each run
                // becomes one rectangle instead of one per cell, which saves vertices.
                int run = -1;
                // The loop goes one column past i1 so that a run touching the lot's edge is closed
                // too. The test i <= i1 below comes first and keeps that extra column from being
                // read from the grid.
                for (int i = i0; i <= i1 + 1; i++)
                {
                    bool path = i <= i1 && g[i, j] == CellKind.Path;
                    if (path && run < 0) run = i;
                    if (!path && run >= 0)
                    {
                        // Cell centres are widened by half a cell on each side. A run over columns
                        // 3 to 5, closed at i = 6, reaches from the low edge of cell 3 to the high
                        // edge of cell 5.
                        var p0 = g.CellCenter(run, j);
                        var p1 = g.CellCenter(i - 1, j);
                        float s = g.CellSize * 0.5f;
                        Top(part, Rect.MinMaxRect(p0.X - s, p0.Y - s, p1.X + s, p1.Y + s), h + 0.04f, 4f);
                        run = -1;
                    }
                }
            }
        }
    }

    private static void River(CityMeshAccumulator acc, CityLayout city)
    {
        var rv = city.River;
        float g = city.GroundY, h = g + KerbHeight;
        // Quays, cut where the bridge roads pass over them.
        var cuts = new List<(float, float)>();
        foreach (var br in city.Bridges) cuts.Add((br.Carriageway.xMin, br.Carriageway.xMax));
        // Tuples compare by their first item, so the gaps are ordered by xMin, as the walk along
        // the quay needs.
        cuts.Sort();
        foreach (var quay in new[] { rv.SouthQuay, rv.NorthQuay })
        {
            // The same loop serves both banks. This flag tells on which side the water lies, which
            // decides where the quay wall and the railing go.
            bool southQuay = quay.yMin < rv.Water.yMin;
            float start = quay.xMin;
            var pieces = new List<Rect>();
            // Adds the stretch before each bridge, then jumps over the bridge's carriageway. A
            // quay from -100 to 100 with a bridge road from -6 to 6 gives -100 to -6 and 6 to 100.
            // Without bridges the whole quay is one piece, added by the next line.
            foreach (var (c0, c1) in cuts) { if (c0 > start) pieces.Add(Rect.MinMaxRect(start, quay.yMin, c0, quay.yMax)); start = c1; }
            if (quay.xMax > start) pieces.Add(Rect.MinMaxRect(start, quay.yMin, quay.xMax, quay.yMax));
            foreach (var piece in pieces)
            {
                var c = piece.center;
                Top(acc.At(CityMaterials.Quay, c.X, c.Y, CityDetail.Structure), piece, h, 6f);
                Walls(acc.At(CityMaterials.Kerb, c.X, c.Y, CityDetail.Structure), piece, g, h, 2f, 2f);
                // The quay wall drops from the promenade to the river bed.
                var wall = acc.At(CityMaterials.QuayWall, c.X, c.Y, CityDetail.Structure);
                if (southQuay) CityMeshAccumulator.Wall(wall, piece.xMax, piece.yMax, piece.xMin, piece.yMax, rv.BedY, h, Vector3.UnitZ, 6f, 6f);
                else CityMeshAccumulator.Wall(wall, piece.xMin, piece.yMin, piece.xMax, piece.yMin, rv.BedY, h, -Vector3.UnitZ, 6f, 6f);
                // A railing along the water's edge.
                float edgeZ = southQuay ? piece.yMax - 0.2f : piece.yMin + 0.2f;
                // The railing has the furniture detail level, so it lands in other chunks than the
                // quay and can be dropped at a distance while the quay stays.
                var rail = acc.At(CityMaterials.Metal, c.X, c.Y, CityDetail.Furniture);
                // Each pass sets a post and a rail running to the next post, or to 1 before the
                // end of the piece. A piece from 0 to 20 gives rails 1 to 7, 7 to 13 and 13 to 19.
                for (float x = piece.xMin + 1f; x < piece.xMax - 1f; x += 6f)
                {
                    float x1 = MathF.Min(x + 6f, piece.xMax - 1f);
                    // YawBox takes a centre and half sizes: a centre at h + 0.55 with half height
                    // 0.55 stands on the quay and ends at h + 1.1, level with the top of the rail.
                    YawBox(rail, new Vector3(x, h + 0.55f, edgeZ), new Vector3(0.05f, 0.55f, 0.05f), 0f, top: false);
                    Box(rail, Rect.MinMaxRect(x, edgeZ - 0.04f, x1, edgeZ + 0.04f), h + 1.0f, h + 1.1f, 1f);
                }
            }
        }
        // The water surface is opaque, so the river bed needs no mesh: only its collider, for what sinks.
    }

    private static void Bridges(CityMeshAccumulator acc, CityLayout city)
    {
        var rv = city.River;
        foreach (var br in city.Bridges)
        {
            // Deck heights come from DeckY, while Roads lays its asphalt at city.GroundY. The
            // pavements here stand one kerb above the road only as long as those two agree.
            float h = br.DeckY + KerbHeight;
            var d = br.Deck;
            var c = d.center;
            var concrete = acc.At(CityMaterials.Concrete, c.X, c.Y, CityDetail.Structure);
            // Deck sides and underside; the road on top is the road's own asphalt.
            float bottom = br.DeckY - br.Thickness;
            Walls(concrete, d, bottom, br.DeckY, 4f, 4f);
            // The underside is a face of its own because it can be seen from the river. Its
            // texture coordinates run from 0 to 1 over the whole deck, not by a fixed size as on
            // the walls.
            var u0 = new Vector3(d.xMin, bottom, d.yMin); var u1 = new Vector3(d.xMax, bottom, d.yMin);
            var u2 = new Vector3(d.xMax, bottom, d.yMax); var u3 = new Vector3(d.xMin, bottom, d.yMax);
            Quad(concrete, u0, u1, u2, u3, -Vector3.UnitY, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
            // Pavements either side of the carriageway, and parapets at the edges.
            var pave = acc.At(CityMaterials.Pavement, c.X, c.Y, CityDetail.Structure);
            var left = Rect.MinMaxRect(d.xMin, d.yMin, br.Carriageway.xMin, d.yMax);
            var right = Rect.MinMaxRect(br.Carriageway.xMax, d.yMin, d.xMax, d.yMax);
            foreach (var side in new[] { left, right })
            {
                Top(pave, side, h, 6f);
                Walls(acc.At(CityMaterials.Kerb, c.X, c.Y, CityDetail.Structure), side, br.DeckY, h, 2f, 2f);
            }
            Box(concrete, Rect.MinMaxRect(d.xMin, d.yMin, d.xMin + 0.4f, d.yMax), h, h + 1.1f, 4f);
            Box(concrete, Rect.MinMaxRect(d.xMax - 0.4f, d.yMin, d.xMax, d.yMax), h, h + 1.1f, 4f);
            // Two piers stand in the river.
            for (int k = 1; k <= 2; k++)
            {
                // The piers stand at one and two thirds of the river's width: for water from z = 0
                // to 60, at 20 and 40. They rise from the bed exactly to the deck's underside, and
                // stay 1 inside its sides.
                float z = rv.Water.yMin + rv.Water.height * k / 3f;
                Box(concrete, Rect.MinMaxRect(d.xMin + 1f, z - 1.2f, d.xMax - 1f, z + 1.2f), rv.BedY, bottom, 4f);
            }
        }
    }

    // ---------------------------------------------------------------- buildings

    private static void Building(CityMeshAccumulator acc, CityBuilding b)
    {
        var f = b.Footprint;
        var c = f.center;
        // The palette index is added to the first façade id, so it must be a valid index into
        // CityPalettes.Facades, and FacadeFirst must stay the highest of the fixed ids.
        int facade = CityMaterials.FacadeFirst + b.Palette;
        var walls = acc.At(facade, c.X, c.Y, CityDetail.Structure);
        // The Max keeps a building with no floors from dividing by zero; its whole height then
        // counts as one floor.
        float floorH = b.Height / Math.Max(1, b.Floors);
        float cellW = b.Style == BuildingStyle.House ? 3.2f : 3f;
        FacadeWalls(walls, f, b.BaseY, b.RoofY, cellW, floorH);

        int roofMat = b.Style switch
        {
            BuildingStyle.House => CityMaterials.RoofHouse,
            BuildingStyle.Apartment or BuildingStyle.Hospital or BuildingStyle.FireStation or BuildingStyle.PoliceStation => CityMaterials.RoofTar,
            _ => CityMaterials.RoofGravel,
        };
        var roof = acc.At(roofMat, c.X, c.Y, CityDetail.Structure);
        Top(roof, f, b.RoofY, 6f);

        // Parapet: outer face continues the wall in concrete, inner face and coping look into the roof.
        if (b.ParapetHeight > 0f)
        {
            // The parapet is a hollow frame 0.3 thick standing on the roof's edge. The outer walls
            // follow the footprint, and the four inner walls face the roof, so their normals point
            // the opposite way to those of the outer ones.
            var cap = acc.At(CityMaterials.Concrete, c.X, c.Y, CityDetail.Structure);
            float t = 0.3f, y0 = b.RoofY, y1 = b.RoofY + b.ParapetHeight;
            Walls(cap, f, y0, y1, 4f, 4f);
            var inner = Rect.MinMaxRect(f.xMin + t, f.yMin + t, f.xMax - t, f.yMax - t);
            CityMeshAccumulator.Wall(cap, inner.xMin, inner.yMin, inner.xMax, inner.yMin, y0, y1, Vector3.UnitZ, 4f, 4f);
            CityMeshAccumulator.Wall(cap, inner.xMax, inner.yMax, inner.xMin, inner.yMax, y0, y1, -Vector3.UnitZ, 4f, 4f);
            CityMeshAccumulator.Wall(cap, inner.xMin, inner.yMax, inner.xMin, inner.yMin, y0, y1, Vector3.UnitX, 4f, 4f);
            CityMeshAccumulator.Wall(cap, inner.xMax, inner.yMin, inner.xMax, inner.yMax, y0, y1, -Vector3.UnitX, 4f, 4f);
            // The coping is laid like the pavement frame, without overlaps. On a footprint of 20
            // by 10 it is two strips of 20 by 0.3 and two of 0.3 by 9.4.
            Top(cap, Rect.MinMaxRect(f.xMin, f.yMin, f.xMax, inner.yMin), y1, 4f);
            Top(cap, Rect.MinMaxRect(f.xMin, inner.yMax, f.xMax, f.yMax), y1, 4f);
            Top(cap, Rect.MinMaxRect(f.xMin, inner.yMin, inner.xMin, inner.yMax), y1, 4f);
            Top(cap, Rect.MinMaxRect(inner.xMax, inner.yMin, f.xMax, inner.yMax), y1, 4f);
        }
        // The crown is an optional smaller block on the roof. It uses the same brush, target
        // window width and floor height as the walls below, so the façade keeps its scale, and its
        // top is tar whatever the building's style.
        if (b.Crown is { } crown)
        {
            FacadeWalls(walls, crown, b.RoofY, b.CrownTopY, cellW, floorH);
            Top(acc.At(CityMaterials.RoofTar, c.X, c.Y, CityDetail.Structure), crown, b.CrownTopY, 6f);
        }

        // Only these three roles add anything. Their signs and doors are set on the yMin side, the
        // face towards -Z.
        switch (b.Role)
        {
            case BuildingRole.Hospital:
            {
                // A helipad-white square with the red cross on the roof, and a cross sign over the door.
                float arm = MathF.Min(f.width, f.height) * 0.3f, bar = arm * 0.35f;
                // The square and the cross lie at different heights above the roof, so neither
                // flickers against what is under it. On a 40 by 30 roof arm is 9 and bar is 3.15,
                // and the square reaches 11.7 from the centre.
                Top(acc.At(CityMaterials.White, c.X, c.Y, CityDetail.Structure), Rect.MinMaxRect(c.X - arm * 1.3f, c.Y - arm * 1.3f, c.X + arm * 1.3f, c.Y + arm * 1.3f), b.RoofY + 0.12f, 4f);
                var red = acc.At(CityMaterials.RedCross, c.X, c.Y, CityDetail.Structure);
                // The cross is one full bar and two stubs that start at the bar's edges, so the
                // red faces do not overlap in the middle.
                Top(red, Rect.MinMaxRect(c.X - arm, c.Y - bar, c.X + arm, c.Y + bar), b.RoofY + 0.25f, 4f);
                Top(red, Rect.MinMaxRect(c.X - bar, c.Y + bar, c.X + bar, c.Y + arm), b.RoofY + 0.25f, 4f);
                Top(red, Rect.MinMaxRect(c.X - bar, c.Y - arm, c.X + bar, c.Y - bar), b.RoofY + 0.25f, 4f);
                // The sign's centre is 5 below the roof. The white plate hangs 0.08 in front of
                // the wall and the red bars 0.02 further out, so each layer wins the depth test
                // over the one behind.
                float sy = b.RoofY - 5f, z = f.yMin - 0.08f;
                CityMeshAccumulator.Wall(acc.At(CityMaterials.White, c.X, c.Y, CityDetail.Structure), c.X + 2.5f, z, c.X - 2.5f, z, sy - 2.5f, sy + 2.5f, -Vector3.UnitZ, 5f, 5f);
                CityMeshAccumulator.Wall(red, c.X + 1.8f, z - 0.02f, c.X - 1.8f, z - 0.02f, sy - 0.6f, sy + 0.6f, -Vector3.UnitZ, 4f, 4f);
                CityMeshAccumulator.Wall(red, c.X + 0.6f, z - 0.02f, c.X - 0.6f, z - 0.02f, sy - 1.8f, sy + 1.8f, -Vector3.UnitZ, 4f, 4f);
                Door(acc, b, 6f);
                break;
            }
            case BuildingRole.FireStation:
            {
                var door = acc.At(CityMaterials.GarageDoor, c.X, c.Y, CityDetail.Structure);
                float z = f.yMin - 0.06f, y = b.BaseY;
                // Three doors, each 5 wide with centres 8 apart, which leaves 3 of wall between
                // them. The row is 21 wide in all, whatever the size of the footprint.
                for (int k = -1; k <= 1; k++)
                {
                    float x = c.X + k * 8f;
                    CityMeshAccumulator.Wall(door, x + 2.5f, z, x - 2.5f, z, y + 0.15f, y + 4.3f, -Vector3.UnitZ, 5f, 0.5f);
                }
                break;
            }
            case BuildingRole.PoliceStation:
            {
                float z = f.yMin - 0.06f, y = b.BaseY;
                // The band sits at 4.2 to 5.4 above the base, clear of the door below, which ends
                // at 3.
                CityMeshAccumulator.Wall(acc.At(CityMaterials.PoliceBlue, c.X, c.Y, CityDetail.Structure), c.X + 7f, z, c.X - 7f, z, y + 4.2f, y + 5.4f, -Vector3.UnitZ, 14f, 1.2f);
                Door(acc, b, 4f);
                break;
            }
        }
    }

    /// <summary>
    /// Lays a glass pane 0.05 in front of the middle of the -Z wall; no hole is cut in the façade.
    /// The lower edge is 0.15 up, the same as KerbHeight.
    /// </summary>
    private static void Door(CityMeshAccumulator acc, CityBuilding b, float width)
    {
        var f = b.Footprint;
        float z = f.yMin - 0.05f, x = f.center.X, y = b.BaseY;
        CityMeshAccumulator.Wall(acc.At(CityMaterials.Glass, x, f.center.Y, CityDetail.Structure), x + width * 0.5f, z, x - width * 0.5f, z, y + 0.15f, y + 3f, -Vector3.UnitZ, width, 3f);
    }

    /// <summary>Façade walls whose texture repeats every eight window columns and eight floors, with whole windows at every corner.</summary>
    private static void FacadeWalls(CityMeshAccumulator.Brush p, Rect r, float y0, float y1, float cellW, float floorH)
    {
        void Face(float x0, float z0, float x1, float z1, Vector3 n)
        {
            float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
            // The wall's length is rounded to a whole number of window cells and the texture
            // stretched to fit. A wall of 20 with cells of 3 gives 6.67, so 7 cells of about 2.86,
            // and one repeat of eight cells covers 22.86. The Max keeps at least one cell on a
            // very short wall, which also avoids a division by zero.
            int cells = Math.Max(1, (int)MathF.Round(len / cellW));
            CityMeshAccumulator.Wall(p, x0, z0, x1, z1, y0, y1, n, len * CityTextures.FacadeCells / cells, floorH * CityTextures.FacadeCells);
        }
        Face(r.xMax, r.yMin, r.xMin, r.yMin, -Vector3.UnitZ);
        Face(r.xMin, r.yMax, r.xMax, r.yMax, Vector3.UnitZ);
        Face(r.xMin, r.yMin, r.xMin, r.yMax, -Vector3.UnitX);
        Face(r.xMax, r.yMax, r.xMax, r.yMin, Vector3.UnitX);
    }

    // ---------------------------------------------------------------- trees, furniture

    private static void Tree(CityMeshAccumulator acc, CityLayout city, CityTree t)
    {
        var p = t.Position;
        float baseY = GroundLevel(city, p);
        var bark = acc.At(CityMaterials.Bark, p.X, p.Z, CityDetail.Trees);
        // Pines have a shorter trunk than the other trees: at a height of 10 it is 2.5 against
        // 4.2. The trunk's top face is left out, as the foliage covers it.
        float trunk = t.Height * (t.Variety == 1 ? 0.25f : 0.42f);
        YawBox(bark, new Vector3(p.X, baseY + trunk * 0.5f, p.Z), new Vector3(0.18f, trunk * 0.5f, 0.18f), 0f, top: false);
        float r = t.CanopyRadius, y0 = baseY + trunk * 0.8f, hC = t.Height - trunk * 0.8f;
        var at = new Vector3(p.X, baseY, p.Z);
        // Variety 1 is the pine. All other values share one round canopy: 2 makes it dark, 3 adds
        // a planter, and any unknown value gives a plain leafy tree.
        switch (t.Variety)
        {
            case 1:
            {
                // A pine: two stacked cones.
                var pine = acc.At(CityMaterials.Pine, p.X, p.Z, CityDetail.Trees);
                // Each point of the profile pairs a height with a radius, turned around the
                // trunk's axis. The radius of 0 at both ends closes the shape, so it has no open
                // side from below.
                Lathe(pine, at, [new(y0, 0f), new(y0 + 0.05f, r), new(y0 + hC * 0.55f, r * 0.35f), new(y0 + hC * 0.56f, 0f)], 7);
                Lathe(pine, at, [new(y0 + hC * 0.35f, 0f), new(y0 + hC * 0.36f, r * 0.75f), new(baseY + t.Height, 0f)], 7);
                break;
            }
            default:
            {
                var leaves = acc.At(t.Variety == 2 ? CityMaterials.LeavesDark : CityMaterials.Leaves, p.X, p.Z, CityDetail.Trees);
                Lathe(leaves, at, [new(y0, 0f), new(y0 + hC * 0.2f, r * 0.85f), new(y0 + hC * 0.55f, r), new(y0 + hC * 0.85f, r * 0.7f), new(baseY + t.Height, 0f)], 8);
                // The planter is a concrete box 1.8 square and 0.6 high. It uses the furniture
                // level and not the tree level, so it is kept in a separate chunk from the canopy.
                if (t.Variety == 3)
                    Box(acc.At(CityMaterials.Concrete, p.X, p.Z, CityDetail.Furniture), Rect.MinMaxRect(p.X - 0.9f, p.Z - 0.9f, p.X + 0.9f, p.Z + 0.9f), baseY, baseY + 0.6f, 2f);
                break;
            }
        }
    }

    // Everything on pavements, lots, quays and bridge pavements stands on the kerb; the green belt and the roads are at street level.
    private static float GroundLevel(CityLayout city, Vector3 p) =>
        city.GroundY + (city.Ground.KindAt(p.X, p.Z) is CellKind.Grass or CellKind.Road ? 0f : KerbHeight);

    private static void Prop(CityMeshAccumulator acc, CityLayout city, CityProp prop)
    {
        var p = prop.Position;
        // The ground grid knows nothing of roofs, so a roof prop brings its own height. For all
        // others the stored Y is ignored and the height comes from the cell they stand on.
        float y = prop.OnRoof ? p.Y : GroundLevel(city, p);
        float yaw = prop.Yaw;
        // Yaw is in degrees, turning from +Z towards +X. At 0 forward is +Z and right is +X; at 90
        // forward is +X and right is -Z.
        var fwd = new Vector3(MathF.Sin(yaw * Mathf.Deg2Rad), 0, MathF.Cos(yaw * Mathf.Deg2Rad));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        // Only this metal brush follows IsLarge; the other brushes below name their own level. One
        // prop can therefore be split over chunks of different detail, as the bus stop is with its
        // glass and its bench.
        var metal = acc.At(CityMaterials.Metal, p.X, p.Z, prop.IsLarge ? CityDetail.Large : CityDetail.Furniture);
        switch (prop.Kind)
        {
            case PropKind.LampPost:
            {
                // The arm reaches out over the road (the prop faces the road).
                YawBox(metal, new Vector3(p.X, y + 3.25f, p.Z), new Vector3(0.1f, 3.25f, 0.1f), yaw, top: false);
                // With its centre 0.9 forward and a half length of 0.9, the arm runs from the post
                // to 1.8 out. The lamp head hangs just under its outer end and gets a bottom face,
                // since it is seen from the street.
                var armC = new Vector3(p.X, y + 6.4f, p.Z) + fwd * 0.9f;
                YawBox(metal, armC, new Vector3(0.06f, 0.06f, 0.9f), yaw, top: true);
                var head = new Vector3(p.X, y + 6.25f, p.Z) + fwd * 1.6f;
                YawBox(acc.At(CityMaterials.LampGlass, p.X, p.Z, CityDetail.Furniture), head, new Vector3(0.25f, 0.1f, 0.4f), yaw, top: true, bottom: true);
                break;
            }
            case PropKind.TrafficLight:
            {
                YawBox(metal, new Vector3(p.X, y + 2f, p.Z), new Vector3(0.09f, 2f, 0.09f), yaw, top: false);
                var head = new Vector3(p.X, y + 4.3f, p.Z);
                YawBox(metal, head, new Vector3(0.22f, 0.6f, 0.2f), yaw);
                var sig = acc.At(CityMaterials.Signal, p.X, p.Z, CityDetail.Furniture);
                // One lamp faces forward in the upper half of the head, the other backward in the
                // lower half. The head is 0.2 deep each way and the lamps reach 0.22, so they
                // stand just proud of it.
                YawBox(sig, head + fwd * 0.21f + Vector3.UnitY * 0.3f, new Vector3(0.13f, 0.13f, 0.01f), yaw);
                YawBox(sig, head - fwd * 0.21f - Vector3.UnitY * 0.3f, new Vector3(0.13f, 0.13f, 0.01f), yaw);
                break;
            }
            case PropKind.Bench:
            {
                var wood = acc.At(CityMaterials.Wood, p.X, p.Z, CityDetail.Furniture);
                // The seat spans 0.40 to 0.50 and the legs end at 0.44, inside it, which is why
                // they need no top. The backrest is behind the seat, so someone sitting looks
                // along fwd.
                YawBox(wood, new Vector3(p.X, y + 0.45f, p.Z), new Vector3(0.9f, 0.05f, 0.25f), yaw, bottom: true);
                YawBox(wood, new Vector3(p.X, y + 0.8f, p.Z) - fwd * 0.25f, new Vector3(0.9f, 0.2f, 0.04f), yaw);
                YawBox(metal, new Vector3(p.X, y + 0.22f, p.Z) + right * 0.75f, new Vector3(0.04f, 0.22f, 0.22f), yaw, top: false);
                YawBox(metal, new Vector3(p.X, y + 0.22f, p.Z) - right * 0.75f, new Vector3(0.04f, 0.22f, 0.22f), yaw, top: false);
                break;
            }
            case PropKind.Bin:
                YawBox(metal, new Vector3(p.X, y + 0.45f, p.Z), new Vector3(0.28f, 0.45f, 0.28f), yaw);
                break;
            case PropKind.Hydrant:
            {
                var red = acc.At(CityMaterials.HydrantRed, p.X, p.Z, CityDetail.Furniture);
                YawBox(red, new Vector3(p.X, y + 0.35f, p.Z), new Vector3(0.14f, 0.35f, 0.14f), yaw);
                YawBox(red, new Vector3(p.X, y + 0.5f, p.Z), new Vector3(0.24f, 0.06f, 0.08f), yaw);
                break;
            }
            case PropKind.BusStop:
            {
                // Roof, glass back wall towards the buildings, two posts.
                YawBox(metal, new Vector3(p.X, y + 2.6f, p.Z), new Vector3(2f, 0.08f, 0.8f), yaw, bottom: true);
                var glass = acc.At(CityMaterials.Glass, p.X, p.Z, CityDetail.Large);
                YawBox(glass, new Vector3(p.X, y + 1.35f, p.Z) - fwd * 0.7f, new Vector3(1.9f, 1.15f, 0.03f), yaw);
                // The posts end at 2.6, inside the roof slab that spans 2.52 to 2.68, so their
                // tops are hidden and left out.
                YawBox(metal, new Vector3(p.X, y + 1.3f, p.Z) + right * 1.9f - fwd * 0.7f, new Vector3(0.06f, 1.3f, 0.06f), yaw, top: false);
                YawBox(metal, new Vector3(p.X, y + 1.3f, p.Z) - right * 1.9f - fwd * 0.7f, new Vector3(0.06f, 1.3f, 0.06f), yaw, top: false);
                YawBox(acc.At(CityMaterials.Wood, p.X, p.Z, CityDetail.Furniture), new Vector3(p.X, y + 0.45f, p.Z) - fwd * 0.4f, new Vector3(1.4f, 0.05f, 0.2f), yaw);
                break;
            }
            case PropKind.Fountain:
            {
                var stone = acc.At(CityMaterials.Concrete, p.X, p.Z, CityDetail.Large);
                var at = new Vector3(p.X, y, p.Z);
                // The profile goes up the outside of the basin, over the rim from radius 4.5 to
                // 4.1, and down the inside to 0.2. Heights are counted from at, so they start at
                // 0.
                Lathe(stone, at, [new(0f, 4.5f), new(0.7f, 4.5f), new(0.7f, 4.1f), new(0.2f, 4.1f)], 16);
                Lathe(stone, at, [new(0f, 0.7f), new(2.3f, 0.5f), new(2.5f, 1.2f), new(2.5f, 0f)], 10);
                var water = acc.At(CityMaterials.FountainWater, p.X, p.Z, CityDetail.Large);
                // The water is a square with a ring around it. The square's corners lie 2.9 times
                // the root of 2, about 4.1, from the centre, so it just fits the basin, and the
                // ring fills the space between its sides and the basin wall.
                Top(water, Rect.MinMaxRect(p.X - 2.9f, p.Z - 2.9f, p.X + 2.9f, p.Z + 2.9f), y + 0.5f, 4f);
                FlatRing(water, new Vector3(p.X, y + 0.5f, p.Z), 2.9f * 1.02f, 4.1f, 16);
                break;
            }
            case PropKind.Kiosk:
            {
                var white = acc.At(CityMaterials.White, p.X, p.Z, CityDetail.Large);
                YawBox(white, new Vector3(p.X, y + 1.3f, p.Z), new Vector3(1.6f, 1.3f, 1.3f), yaw);
                // The awning reaches 2.2 in front of the centre while the kiosk ends at 1.3. The
                // overhang of 0.9 can be seen from below, so the box gets a bottom face.
                YawBox(acc.At(CityMaterials.Awning, p.X, p.Z, CityDetail.Large), new Vector3(p.X, y + 2.75f, p.Z) + fwd * 0.4f, new Vector3(1.8f, 0.15f, 1.8f), yaw, bottom: true);
                break;
            }
            case PropKind.RoofUnit:
            {
                var unit = acc.At(CityMaterials.RoofUnit, p.X, p.Z, CityDetail.Large);
                YawBox(unit, new Vector3(p.X, y + 0.7f, p.Z), new Vector3(1.2f, 0.7f, 0.8f), yaw);
                // The fan on top.
                YawBox(acc.At(CityMaterials.Metal, p.X, p.Z, CityDetail.Large), new Vector3(p.X, y + 1.45f, p.Z), new Vector3(0.5f, 0.05f, 0.5f), yaw);
                break;
            }
            case PropKind.WaterTank:
            {
                var legs = acc.At(CityMaterials.Metal, p.X, p.Z, CityDetail.Large);
                for (int k = 0; k < 4; k++)
                {
                    // The two lowest bits of k pick the corner: 0 is (-0.9, -0.9), 1 is (0.9,
                    // -0.9), 2 is (-0.9, 0.9) and 3 is (0.9, 0.9). The legs follow the world axes
                    // and ignore yaw. They are 1.2 high, which is where the tank begins.
                    float lx = (k & 1) == 0 ? -0.9f : 0.9f, lz = (k & 2) == 0 ? -0.9f : 0.9f;
                    YawBox(legs, new Vector3(p.X + lx, y + 0.6f, p.Z + lz), new Vector3(0.08f, 0.6f, 0.08f), 0f, top: false);
                }
                var at = new Vector3(p.X, y + 1.2f, p.Z);
                Lathe(acc.At(CityMaterials.Tank, p.X, p.Z, CityDetail.Large), at, [new(0f, 0f), new(0.01f, 1.4f), new(1.9f, 1.4f), new(2.4f, 0f)], 10);
                break;
            }
            default:
                // Any kind without a case of its own becomes a plain concrete block, 1.6 square
                // and 0.8 high, so a newly added kind is still visible.
                YawBox(acc.At(CityMaterials.Concrete, p.X, p.Z, CityDetail.Furniture), new Vector3(p.X, y + 0.4f, p.Z), new Vector3(0.8f, 0.4f, 0.8f), yaw);
                break;
        }
    }

    private static void BombMark(CityMeshAccumulator acc, Vector3 site, float groundY)
    {
        var mark = acc.At(CityMaterials.BombMark, site.X, site.Z, CityDetail.Structure);
        // The height is worked out from the street and site.Y is not used, so the mark suits a
        // site on raised ground such as a pavement or lot. The extra 0.06 lifts it clear of that
        // surface.
        float y = groundY + KerbHeight + 0.06f;
        FlatRing(mark, new Vector3(site.X, y, site.Z), 4.2f, 5f, 32);
        FlatRing(mark, new Vector3(site.X, y, site.Z), 1.8f, 2.3f, 24);
        Top(mark, Rect.MinMaxRect(site.X - 0.25f, site.Z - 3.6f, site.X + 0.25f, site.Z + 3.6f), y, 1f);
        // The second bar lies 0.01 higher than the first, because the two cross in the middle and
        // would otherwise share a plane there.
        Top(mark, Rect.MinMaxRect(site.X - 3.6f, site.Z - 0.25f, site.X + 3.6f, site.Z + 0.25f), y + 0.01f, 1f);
    }
}
