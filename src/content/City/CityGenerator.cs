/*
 * Turns one integer seed into a finished CityLayout. Generate creates a Builder, whose Run calls
 * the steps in turn; they share its lists and grid arrays, so a step can read only what an earlier
 * one has filled. One random stream feeds them in call order, so an added draw, a skipped draw or
 * a swapped step changes what is generated after it. Ids of roads, blocks and buildings double as
 * list positions, so those lists are only appended to or overwritten in place. The last steps
 * query the half-made city through temporary layouts to find open ground and free air.
 */
namespace TarvelHero.Content;

/// <summary>
/// Generates the city from a seed: the same seed gives the same city, down to the last lamp post.
/// The street grid comes first, the river and its bridges, then blocks (houses at the edges, flats in between,
/// towers downtown, parks, squares and the civic buildings placed near fixed targets), then trees, furniture,
/// way-point loops, mission places and the level spawn points, and last the ground grid and the map picture.
/// </summary>
public static class CityGenerator
{
    public const int DefaultSeed = 1977;

    /// <summary>
    /// The city is a square centred on the world origin, so x and z both run from -400 to 400. The
    /// ring road's centre line is at 370 and its outer kerb at 378, which leaves a 22-unit belt for
    /// trees.
    /// </summary>
    public const float HalfExtent = 400f;
    public const float RingLine = 370f;
    /// <summary>
    /// An avenue has two lanes each way, 14 of its 16 units, and a street one, 7 of its 10.
    /// DriveRound places cars by LaneWidth, so wider lanes need wider roads.
    /// </summary>
    public const float StreetWidth = 10f, AvenueWidth = 16f, LaneWidth = 3.5f, SidewalkWidth = 4.5f;
    public const float WaterWidth = 46f, QuayWidth = 10f;
    /// <summary>World height of the street. It sits above y = 0 so that the opponents' height bands, which are world
    /// heights, cover the street and the low roofs; every other height of the city is measured from it.</summary>
    public const float GroundY = 10f;
    /// <summary>How far the water's surface and the river bed lie below the street.</summary>
    public const float WaterDrop = 2f, BedDrop = 7f;
    public const int MapSize = 512;

    /// <summary>
    /// A fresh Builder serves each call, because Run appends to the builder's lists and a second
    /// run would add another city on top of the first.
    /// </summary>
    public static CityLayout Generate(int seed = DefaultSeed) => new Builder(seed).Run();

    private sealed class Builder
    {
        /// <summary>
        /// The one source of chance. How many numbers are drawn depends on the branches taken: a
        /// rejected park tree, for example, skips the draws in AddTree. Even a changed margin can
        /// therefore alter later buildings and props.
        /// </summary>
        private Xorshift _rng;
        private readonly int _seed;
        private readonly Rect _extent = Rect.MinMaxRect(-HalfExtent, -HalfExtent, HalfExtent, HalfExtent);

        /// <summary>
        /// Road centre lines in ascending order: _xs for roads that run along z, _zs for roads that
        /// run along x. An index names a line and also the gap between it and the next line; blocks
        /// take their column and row from the gaps.
        /// </summary>
        private float[] _xs = [], _zs = [];
        /// <summary>
        /// The avenue flags set a road's width through XW and ZW. _xBridge says which of the roads
        /// along z cross the river, avenue or not.
        /// </summary>
        private bool[] _xAvenue = [], _zAvenue = [], _xBridge = [];
        private int _riverRow;           // index of the z gap that holds the river
        private float _zA, _zB;          // riverside roads
        private Vector2 _downtown;

        private readonly List<CityRoad> _roads = [];
        private readonly List<CityIntersection> _intersections = [];
        private readonly List<CityCrossing> _crossings = [];
        private readonly List<CityBlock> _blocks = [];
        private readonly List<CityBuilding> _buildings = [];
        private readonly List<CityBridge> _bridges = [];
        private readonly List<CityTree> _trees = [];
        private readonly List<CityProp> _props = [];
        private readonly List<WaypointLoop> _walkers = [], _vehicles = [];
        /// <summary>
        /// Claim stores its block here under a name, and PlaceCivic, FillPlaza, MakePlaces and
        /// MakeLevels use the same spelling, so a place must be renamed in all of them together.
        /// </summary>
        private readonly Dictionary<string, CityBlock> _named = [];
        /// <summary>
        /// FillPark collects the paths here because the ground raster does not exist yet when
        /// blocks are filled; PaintGround draws them later.
        /// </summary>
        private readonly List<Rect> _parkPaths = [];
        private CityRiver _river = null!;
        private CityRaster _ground = null!;

        /// <summary>
        /// Multiplying by an odd number modulo 2^32 gives different seeds different start values
        /// and sets neighbouring seeds far apart. The + 1 turns seed 0 into 1.
        /// </summary>
        public Builder(int seed) { _seed = seed; _rng = new Xorshift((uint)seed * 2654435761u + 1u); }

        /// <summary>
        /// The order follows what each step needs: bridges are found among the roads, blocks are
        /// filled by the kind they were claimed for, the raster needs the buildings and park paths,
        /// and the places need the raster, trees and props to search for open spots.
        /// </summary>
        public CityLayout Run()
        {
            MakeGrid();
            MakeRoads();
            MakeRiver();
            MakeBlocks();
            AssignSpecialBlocks();
            foreach (var b in _blocks.ToArray()) FillBlock(b);
            PaintGround();
            MakeStreetFurniture();
            MakeRoofClutter();
            MakeWaypoints();
            var places = MakePlaces();
            // MakeLevels looks for open ground through a CityLayout, yet its own results belong in
            // the layout. This first one therefore has empty PlayerPoints and LevelRoots and a
            // null Map, and serves only that call and the copying below.
            var layoutNoMap = new CityLayout
            {
                Seed = _seed, Extent = _extent, Roads = [.. _roads], Intersections = [.. _intersections], Crossings = [.. _crossings],
                Blocks = [.. _blocks], Buildings = [.. _buildings], River = _river, Bridges = [.. _bridges], Trees = [.. _trees],
                Props = [.. _props], CivilianLoops = [.. _walkers], VehicleLoops = [.. _vehicles], PlayerPoints = [], LevelRoots = [],
                Places = places, Ground = _ground, Map = null!,
            };
            var (spawns, roots) = MakeLevels(layoutNoMap, places);
            // Takes over the lists of the first layout and adds the spawns, roots and map. A new
            // CityLayout member has to be set in both initialisers, or its value is lost here.
            return new CityLayout
            {
                Seed = _seed, Extent = _extent, Roads = layoutNoMap.Roads, Intersections = layoutNoMap.Intersections,
                Crossings = layoutNoMap.Crossings, Blocks = layoutNoMap.Blocks, Buildings = layoutNoMap.Buildings, River = _river,
                Bridges = layoutNoMap.Bridges, Trees = layoutNoMap.Trees, Props = layoutNoMap.Props, CivilianLoops = layoutNoMap.CivilianLoops,
                VehicleLoops = layoutNoMap.VehicleLoops, PlayerPoints = spawns, LevelRoots = roots, Places = places, Ground = _ground,
                Map = CityMap.Draw(_ground, _buildings, _trees, places, MapSize),
            };
        }

        // ---------------------------------------------------------------- grid

        private float[] Lines(float from, float to, int gaps)
        {
            // Each gap's share of the stretch is its random weight divided by the sum of the
            // weights. Eight gaps over 740 units average 92.5; with weights of 0.6 to 1.45 a gap
            // lies between about 41 (0.6 / 10.75 x 740) and 190 (1.45 / 5.65 x 740). The result
            // holds gaps + 1 ascending lines.
            var w = new float[gaps];
            float sum = 0;
            for (int i = 0; i < gaps; i++) { w[i] = _rng.Range(0.6f, 1.45f); sum += w[i]; }
            var lines = new float[gaps + 1];
            lines[0] = from;
            for (int i = 0; i < gaps; i++) lines[i + 1] = lines[i] + w[i] * (to - from) / sum;
            // Pins the end, which the running float sum can miss slightly; the riverside roads
            // must land exactly on _zA and _zB.
            lines[gaps] = to;
            // Snaps the lines to half units. The two ends do not move, as they are whole numbers
            // already.
            for (int i = 0; i <= gaps; i++) lines[i] = MathF.Round(lines[i] * 2f) * 0.5f;
            return lines;
        }

        private void MakeGrid()
        {
            _xs = Lines(-RingLine, RingLine, 8);
            _xAvenue = new bool[_xs.Length];
            _xAvenue[0] = _xAvenue[^1] = true;
            int a = 2 + _rng.Range(0, 2), b = 5 + _rng.Range(0, 2);
            _xAvenue[a] = _xAvenue[b] = true;
            // A copy, so that the extra bridge marks its street as crossing the river without
            // widening it to an avenue.
            _xBridge = (bool[])_xAvenue.Clone();
            // One ordinary street also gets a bridge, so the old town is not cut off from the south bank.
            int extra = a - 1 >= 1 ? a - 1 : a + 1;
            // With a = 3 this is street 2. It makes five bridges in all: both sides of the ring
            // road, the two inner avenues and this street.
            _xBridge[extra] = true;

            float zr = -95f + _rng.Range(-12f, 12f);
            float halfBand = AvenueWidth * 0.5f + QuayWidth + WaterWidth * 0.5f;
            // Half a road, one quay and half the water make 8 + 10 + 23 = 41, so zr = -95 gives
            // _zA = -136 and _zB = -54. Rounding _zA before adding keeps both roads on whole
            // numbers, exactly 82 apart.
            _zA = MathF.Round(zr - halfBand);
            _zB = _zA + 2f * halfBand;
            var south = Lines(-RingLine, _zA, 3);
            var north = Lines(_zB, RingLine, 5);
            _zs = [.. south, .. north];
            _riverRow = south.Length - 1;
            _zAvenue = new bool[_zs.Length];
            _zAvenue[0] = _zAvenue[^1] = true;
            _zAvenue[_riverRow] = _zAvenue[_riverRow + 1] = true;
            _zAvenue[_riverRow + 3] = true;

            // Between the two inner avenues, 150 to 180 units north of the riverside road. Zones,
            // districts, tower heights and the flight rings are all measured from this point.
            _downtown = new Vector2((_xs[a] + _xs[b]) * 0.5f + _rng.Range(-25f, 25f), _zB + 165f + _rng.Range(-15f, 15f));
        }

        private float XW(int i) => _xAvenue[i] ? AvenueWidth : StreetWidth;
        private float ZW(int j) => _zAvenue[j] ? AvenueWidth : StreetWidth;

        /// <summary>
        /// Roads along x are added first, then those along z. They run on to the outer kerb of the
        /// ring road, 370 + 8 = 378, so that its corners are closed.
        /// </summary>
        private void MakeRoads()
        {
            float xMin = _xs[0] - XW(0) * 0.5f, xMax = _xs[^1] + XW(_xs.Length - 1) * 0.5f;
            float zMin = _zs[0] - ZW(0) * 0.5f, zMax = _zs[^1] + ZW(_zs.Length - 1) * 0.5f;
            for (int j = 0; j < _zs.Length; j++)
                AddRoad(RoadAxis.X, _zs[j], xMin, xMax, ZW(j), _zAvenue[j]);
            for (int i = 0; i < _xs.Length; i++)
            {
                if (_xBridge[i]) AddRoad(RoadAxis.Z, _xs[i], zMin, zMax, XW(i), _xAvenue[i]);
                else
                {
                    // Without a bridge the street becomes two roads, each ending at the river-side
                    // kerb of its riverside road, a quay's width short of the water. MakeRiver
                    // relies on this to tell them from roads that cross.
                    AddRoad(RoadAxis.Z, _xs[i], zMin, _zA + ZW(_riverRow) * 0.5f, XW(i), _xAvenue[i]);
                    AddRoad(RoadAxis.Z, _xs[i], _zB - ZW(_riverRow + 1) * 0.5f, zMax, XW(i), _xAvenue[i]);
                }
            }

            for (int i = 0; i < _xs.Length; i++)
                for (int j = 0; j < _zs.Length; j++)
                {
                    float wx = XW(i), wz = ZW(j);
                    _intersections.Add(new CityIntersection(new Vector2(_xs[i], _zs[j]), new Vector2(wx, wz)));
                    // Zebra crossings on every arm that leads somewhere.
                    float hx = wx * 0.5f, hz = wz * 0.5f;
                    // An arm is missing at the edge of the grid and, on the riverside roads,
                    // towards the water unless this column has a bridge.
                    bool north = j < _zs.Length - 1 && (j != _riverRow || _xBridge[i]);
                    bool south = j > 0 && (j != _riverRow + 1 || _xBridge[i]);
                    bool east = i < _xs.Length - 1, west = i > 0;
                    // The stripes lie 1 to 4 units outside the junction and span the road's full
                    // width. The axis is that of the road being crossed, not of the walker.
                    if (north) _crossings.Add(new CityCrossing(Rect.MinMaxRect(_xs[i] - hx, _zs[j] + hz + 1f, _xs[i] + hx, _zs[j] + hz + 4f), RoadAxis.Z));
                    if (south) _crossings.Add(new CityCrossing(Rect.MinMaxRect(_xs[i] - hx, _zs[j] - hz - 4f, _xs[i] + hx, _zs[j] - hz - 1f), RoadAxis.Z));
                    if (east) _crossings.Add(new CityCrossing(Rect.MinMaxRect(_xs[i] + hx + 1f, _zs[j] - hz, _xs[i] + hx + 4f, _zs[j] + hz), RoadAxis.X));
                    if (west) _crossings.Add(new CityCrossing(Rect.MinMaxRect(_xs[i] - hx - 4f, _zs[j] - hz, _xs[i] - hx - 1f, _zs[j] + hz), RoadAxis.X));
                }
        }

        /// <summary>
        /// The id is the road's list index, and _roads[br.RoadId] depends on it, so nothing may be
        /// inserted or removed.
        /// </summary>
        private void AddRoad(RoadAxis axis, float line, float from, float to, float width, bool avenue) =>
            _roads.Add(new CityRoad(_roads.Count, axis, line, from, to, width, avenue ? 2 : 1, LaneWidth, avenue));

        private void MakeRiver()
        {
            // The river-side kerbs of the two riverside roads. With _zA = -136 they are -128 and
            // -62; less a quay of 10 on each side, the water runs from -118 to -72, which is the
            // 46 of WaterWidth.
            float s = _zA + ZW(_riverRow) * 0.5f, n = _zB - ZW(_riverRow + 1) * 0.5f;
            var water = Rect.MinMaxRect(-HalfExtent, s + QuayWidth, HalfExtent, n - QuayWidth);
            _river = new CityRiver(water, GroundY - WaterDrop, GroundY - BedDrop,
                Rect.MinMaxRect(-HalfExtent, s, HalfExtent, s + QuayWidth), Rect.MinMaxRect(-HalfExtent, n - QuayWidth, HalfExtent, n));
            foreach (var r in _roads)
            {
                // Only a road that runs in one piece from south of the water to north of it
                // becomes a bridge.
                if (r.Axis != RoadAxis.Z || r.From > water.yMin || r.To < water.yMax) continue;
                // The deck is 3 units wider than the road on each side, so a 16-unit avenue gets a
                // 22-unit deck, and it overlaps each quay by 1 unit so that no gap is left at the
                // banks.
                float half = r.Width * 0.5f + 3f;
                _bridges.Add(new CityBridge(r.Id, Rect.MinMaxRect(r.Line - half, water.yMin - 1f, r.Line + half, water.yMax + 1f), GroundY, 1.4f,
                    Rect.MinMaxRect(r.Line - r.Width * 0.5f, water.yMin - 1f, r.Line + r.Width * 0.5f, water.yMax + 1f)));
            }
        }

        // ---------------------------------------------------------------- blocks

        private void MakeBlocks()
        {
            for (int j = 0; j < _zs.Length - 1; j++)
            {
                // The river gap gets no blocks; the other 8 rows times 8 columns give 64. A
                // block's id is its position in _blocks, which Claim depends on.
                if (j == _riverRow) continue;
                for (int i = 0; i < _xs.Length - 1; i++)
                {
                    var area = Rect.MinMaxRect(_xs[i] + XW(i) * 0.5f, _zs[j] + ZW(j) * 0.5f, _xs[i + 1] - XW(i + 1) * 0.5f, _zs[j + 1] - ZW(j + 1) * 0.5f);
                    _blocks.Add(new CityBlock(_blocks.Count, i, j, area, SidewalkWidth, BlockKind.Buildings, DistrictOf(area.center)));
                }
            }
        }

        /// <summary>
        /// The first match wins, so a block within 175 of downtown is Downtown even when it also
        /// lies near the river. ZoneOf uses the same 175, and the same 110 on the south bank;
        /// changing one alone would part the names from what is built.
        /// </summary>
        private string DistrictOf(Vector2 c)
        {
            if (c.Y < _zA) return c.Y > _zA - 110f ? "Southbank" : "South End";
            float d = Vector2.Distance(c, _downtown);
            if (d < 175f) return "Downtown";
            if (c.Y < _zB + 110f) return "Riverside";
            return c.X < _downtown.X ? "Old Town" : "Heights";
        }

        /// <summary>
        /// Earlier claims have first pick, so reordering these lines can move places. The targets
        /// are only aims: the random grid decides which block lies best. No random number is drawn
        /// here.
        /// </summary>
        private void AssignSpecialBlocks()
        {
            float north = _zB, south = _zA;
            Claim("Bomb Square", BlockKind.Plaza, new Vector2(-240f, north + 120f));
            Claim("Tower Plaza", BlockKind.Plaza, _downtown);
            Claim("Central Square", BlockKind.Plaza, new Vector2(_downtown.X - 70f, north + 40f));
            Claim("Market Square", BlockKind.Plaza, new Vector2(190f, -290f));
            Claim("North Park", BlockKind.Park, new Vector2(-110f, 300f));
            Claim("Riverside Park", BlockKind.Park, new Vector2(-300f, south - 50f));
            Claim("East Park", BlockKind.Park, new Vector2(310f, 250f));
            Claim("Hospital West", BlockKind.Civic, new Vector2(-280f, 250f));
            Claim("Hospital East", BlockKind.Civic, new Vector2(290f, north + 60f));
            Claim("Hospital South", BlockKind.Civic, new Vector2(-20f, -300f));
            Claim("Fire Station", BlockKind.Civic, new Vector2(110f, -200f));
            Claim("Police Station", BlockKind.Civic, new Vector2(300f, -300f));
            Claim("Burning House", BlockKind.Civic, new Vector2(-200f, -250f));
        }

        private void Claim(string name, BlockKind kind, Vector2 target)
        {
            bool southSide = target.Y < _zA;
            CityBlock? best = null;
            float bestD = float.MaxValue;
            foreach (var b in _blocks)
            {
                // A claimed block no longer has the kind Buildings, so none is taken twice. Each
                // bank has more blocks than claims, 24 for 6 in the south and 40 for 7 in the
                // north, so a block is always found.
                if (b.Kind != BlockKind.Buildings || (b.Area.center.Y < _zA) != southSide) continue;
                float d = Vector2.Distance(b.Area.center, target);
                // Parks and squares want the roomy blocks, within reason of their target.
                if (kind is BlockKind.Park or BlockKind.Plaza) d -= 0.8f * MathF.Min(b.Area.width, b.Area.height);
                // The lowest score wins, and for parks and squares size can outweigh distance. A
                // block 60 away whose shorter side is 90 scores 60 - 72 = -12 and beats one 20
                // away with a side of 30, which scores 20 - 24 = -4.
                if (d < bestD) { bestD = d; best = b; }
            }
            var claimed = best! with { Kind = kind, District = best.District };
            // The claim is a changed copy, so it must replace the old block at its index as well
            // as go into _named; later steps read both and have to see the same kind.
            _blocks[best.Id] = claimed;
            _named[name] = claimed;
        }

        private string? NameOf(CityBlock b)
        {
            foreach (var kv in _named) if (kv.Value.Id == b.Id) return kv.Key;
            return null;
        }

        private enum Zone { House, Mid, Tower }

        /// <summary>
        /// Towers stand within 175 of downtown on the north bank; around them and along the river
        /// come flats, and beyond those houses. The south bank has flats within 110 of its
        /// riverside road and houses behind. FillBlock passes the lot's centre, so a block has one
        /// zone throughout.
        /// </summary>
        private Zone ZoneOf(Vector2 c)
        {
            if (c.Y > _zB && Vector2.Distance(c, _downtown) < 175f) return Zone.Tower;
            if (c.Y > _zB) return Vector2.Distance(c, _downtown) < 320f || c.Y < _zB + 100f ? Zone.Mid : Zone.House;
            return c.Y > _zA - 110f ? Zone.Mid : Zone.House;
        }

        private void FillBlock(CityBlock block)
        {
            var lot = block.Lot;
            switch (block.Kind)
            {
                case BlockKind.Park: FillPark(block); return;
                case BlockKind.Plaza: FillPlaza(block); return;
            }
            var zone = ZoneOf(lot.center);
            // Each block keeps to two neighbouring palettes of one family, so a street reads as built over time, not sprinkled.
            int first, count;
            switch (zone)
            {
                case Zone.House: first = CityPalettes.HouseFirst; count = CityPalettes.HouseCount; break;
                case Zone.Mid: first = CityPalettes.FlatFirst; count = CityPalettes.FlatCount; break;
                default: first = CityPalettes.TowerFirst; count = CityPalettes.TowerCount; break;
            }
            // p1 steps on from p0 and wraps inside the family. With a count of 4, p0 at offset 3
            // and a draw of 0, (3 + 1 + 0) % 4 = 0 gives the family's first palette.
            int p0 = first + _rng.Range(0, count), p1 = first + (p0 - first + 1 + _rng.Range(0, count - 1)) % count;

            if (block.Kind == BlockKind.Civic)
            {
                string name = NameOf(block)!;
                var rest = PlaceCivic(block, name);
                // The whole lot goes along with the smaller rest area, because only the lot's
                // border counts as street side. A plot that merely backs onto the civic building
                // is an inner one.
                if (rest is { } r) Subdivide(block, r, zone, p0, p1, lot);
                return;
            }
            Subdivide(block, lot, zone, p0, p1, lot);
        }

        private Rect? PlaceCivic(CityBlock block, string name)
        {
            // Returns the part of the lot north of the building, or null when less than 12 units
            // are left. The spec holds the largest footprint, the floors and the floor height; a
            // civic name that is not listed becomes a hospital.
            var lot = block.Lot;
            (BuildingStyle style, BuildingRole role, int palette, float w, float d, int floors, float fh) spec = name switch
            {
                "Fire Station" => (BuildingStyle.FireStation, BuildingRole.FireStation, CityPalettes.FireStation, 34f, 24f, 2, 4.5f),
                "Police Station" => (BuildingStyle.PoliceStation, BuildingRole.PoliceStation, CityPalettes.Police, 38f, 26f, 4, 3.6f),
                "Burning House" => (BuildingStyle.Apartment, BuildingRole.Burnable, CityPalettes.FlatFirst + 1, 30f, 18f, 7, 3.2f),
                _ => (BuildingStyle.Hospital, BuildingRole.Hospital, CityPalettes.Hospital, 58f, 40f, 7, 3.6f),
            };
            // The civic building takes the south end of its lot (its door faces the street there); the rest is built up as usual.
            float w = MathF.Min(spec.w, lot.width - 6f), d = MathF.Min(spec.d, lot.height - 6f);
            float cx = lot.center.X, z0 = lot.yMin + 3f;
            var fp = Rect.MinMaxRect(cx - w * 0.5f, z0, cx + w * 0.5f, z0 + d);
            float h = spec.floors * spec.fh;
            var entrance = new Vector3(cx, GroundY, block.Area.yMin + SidewalkWidth * 0.5f);
            // There is no crown, so its top equals the height h. The Burning House is 7 x 3.2 =
            // 22.4 tall, and MakePlaces hangs rescue points at heights that rely on these numbers.
            _buildings.Add(new CityBuilding(_buildings.Count, block.Id, fp, GroundY, h, spec.floors, spec.style, spec.palette, spec.role, 1f, null, h, entrance));
            float restStart = z0 + d + 3f;
            // Room for a forecourt of trees on the lot's sides.
            for (float x = lot.xMin + 4f; x < fp.xMin - 3f; x += 8f) AddTree(new Vector3(x, GroundY, z0 + d * 0.5f), 6.5f, 2.6f);
            // On a lot 90 wide, a 58-unit hospital leaves 16 on each side, so trees stand 4 and 12
            // in from the lot's edge. A tight lot gets none.
            for (float x = lot.xMax - 4f; x > fp.xMax + 3f; x -= 8f) AddTree(new Vector3(x, GroundY, z0 + d * 0.5f), 6.5f, 2.6f);
            return lot.yMax - restStart >= 12f ? Rect.MinMaxRect(lot.xMin, restStart, lot.xMax, lot.yMax) : null;
        }

        private void Subdivide(CityBlock block, Rect area, Zone zone, int p0, int p1, Rect lot)
        {
            var (min, max) = zone switch { Zone.House => (9f, 18f), Zone.Mid => (14f, 30f), _ => (20f, 44f) };
            var parcels = new List<Rect>();
            Split(area, min, max, parcels);
            int n = 0;
            foreach (var p in parcels)
            {
                // The 0.01 absorbs float error from the repeated cuts. A plot with any side on the
                // lot's border faces a street and is built on if it is large enough.
                bool onEdge = p.xMin <= lot.xMin + 0.01f || p.xMax >= lot.xMax - 0.01f || p.yMin <= lot.yMin + 0.01f || p.yMax >= lot.yMax - 0.01f;
                // Back gardens behind the houses; big inner plots in the centre keep a courtyard.
                if (!onEdge && (zone == Zone.House || _rng.NextUnit() < 0.35f))
                {
                    AddTree(new Vector3(p.center.X, GroundY, p.center.Y), 7f, 3f);
                    continue;
                }
                // The gap comes off all four sides, so neighbours stand twice that far apart: 2, 3
                // or 5 units.
                float gap = zone switch { Zone.House => 1f, Zone.Mid => 1.5f, _ => 2.5f };
                var fp = Rect.MinMaxRect(p.xMin + gap, p.yMin + gap, p.xMax - gap, p.yMax - gap);
                if (fp.width < 5f || fp.height < 5f) continue;
                // n counts only the plots that are built on, so the two palettes alternate between
                // buildings and skipped plots do not disturb the pattern.
                AddBuilding(block, fp, zone, (n++ & 1) == 0 ? p0 : p1, lot);
            }
        }

        /// <summary>
        /// Cuts across the longer side until a plot fits. For houses (9 to 18) a 40 x 12 plot must
        /// be cut, since 40 is over 18. With t = 0.5 each time it becomes two of 20 x 12, then four
        /// of 10 x 12, which stay because 12 is under 2 x 9.
        /// </summary>
        private void Split(Rect r, float min, float max, List<Rect> into)
        {
            bool wide = r.width >= r.height;
            float len = wide ? r.width : r.height;
            bool small = r.width <= max && r.height <= max;
            // A plot is kept when two parts of min no longer fit, or by a 55% chance once both
            // sides are within max. The draw is made only in the second case, so the order of
            // these tests affects the random stream.
            if (len < 2f * min || (small && _rng.NextUnit() < 0.55f)) { into.Add(r); return; }
            float t = _rng.Range(0.35f, 0.65f);
            // The clamp leaves about min on both sides of the cut. Both parts are then shorter
            // than the whole, which is what ends the recursion.
            float cut = MathF.Round(Mathf.Clamp(len * t, min, len - min));
            if (wide)
            {
                Split(new Rect(r.x, r.y, cut, r.height), min, max, into);
                Split(new Rect(r.x + cut, r.y, r.width - cut, r.height), min, max, into);
            }
            else
            {
                Split(new Rect(r.x, r.y, r.width, cut), min, max, into);
                Split(new Rect(r.x, r.y + cut, r.width, r.height - cut), min, max, into);
            }
        }

        private void AddBuilding(CityBlock block, Rect fp, Zone zone, int palette, Rect lot)
        {
            float height, fh;
            BuildingStyle style;
            Rect? crown = null;
            switch (zone)
            {
                case Zone.House:
                    fh = 3.2f;
                    style = BuildingStyle.House;
                    height = fh * (2 + _rng.Range(0, 3));
                    break;
                case Zone.Mid:
                    bool office = _rng.NextUnit() < 0.3f;
                    fh = office ? 3.6f : 3.2f;
                    style = office ? BuildingStyle.Office : BuildingStyle.Apartment;
                    // Carries the flat palette's offset over to the tower family, wrapped to that
                    // family's size, so the offices of a block still use at most two palettes.
                    if (office) palette = CityPalettes.TowerFirst + (palette - CityPalettes.FlatFirst) % CityPalettes.TowerCount;
                    height = fh * (4 + _rng.Range(0, 8));
                    break;
                default:
                    fh = 3.6f;
                    float d = Vector2.Distance(fp.center, _downtown) / 175f;
                    // The skyline falls from 140 at the centre to 44 at 175 units, varied by 0.72
                    // to 1.08. At 87.5 units d is 0.5 and the target 92; with a factor of 1 that
                    // is 92 / 3.6 = 25.6, rounded to 26 floors or 93.6 units.
                    float target = Mathf.Lerp(140f, 44f, d) * _rng.Range(0.72f, 1.08f);
                    // Small plots stay mid-rise: a pencil tower 140 units tall on a 15-unit plot looks wrong.
                    float plot = MathF.Min(fp.width, fp.height);
                    if (plot < 18f) target = MathF.Min(target, 40f + plot * 2f);
                    // Whole floors, and at least 12 (43.2 units) however small the plot or far out
                    // the tower.
                    int floors = Math.Max(12, (int)MathF.Round(target / fh));
                    height = floors * fh;
                    style = BuildingStyle.Tower;
                    if (height > 70f && _rng.NextUnit() < 0.55f)
                    {
                        // Insets of 18 to 30% on each side leave the crown 40 to 64% of the roof's
                        // width and depth.
                        float ix = fp.width * _rng.Range(0.18f, 0.3f), iz = fp.height * _rng.Range(0.18f, 0.3f);
                        crown = Rect.MinMaxRect(fp.xMin + ix, fp.yMin + iz, fp.xMax - ix, fp.yMax - iz);
                    }
                    break;
            }
            // Measured from the building's base, as height is, not from the roof. The draw is made
            // only when there is a crown.
            float crownTop = crown is null ? height : height + _rng.Range(6f, 16f);
            var entrance = EntranceOf(fp, block);
            // The floor count is worked back from the height; rounding keeps a quotient that falls
            // just short of a whole number from losing a floor.
            _buildings.Add(new CityBuilding(_buildings.Count, block.Id, fp, GroundY, height, (int)MathF.Round(height / fh), style, palette,
                BuildingRole.None, style == BuildingStyle.House ? 0.5f : 1f, crown, crownTop, entrance));
        }

        /// <summary>The pavement point in front of the building's side nearest a kerb.</summary>
        private static Vector3 EntranceOf(Rect fp, CityBlock block)
        {
            // Measures the gap from the footprint to each side of the block. Equal gaps are
            // settled in the order south, north, west, east. Comparing with == works because m is
            // one of the four values itself.
            var a = block.Area;
            float s = block.SidewalkWidth * 0.5f;
            float dw = fp.xMin - a.xMin, de = a.xMax - fp.xMax, ds = fp.yMin - a.yMin, dn = a.yMax - fp.yMax;
            float m = MathF.Min(MathF.Min(dw, de), MathF.Min(ds, dn));
            if (m == ds) return new Vector3(fp.center.X, GroundY, a.yMin + s);
            if (m == dn) return new Vector3(fp.center.X, GroundY, a.yMax - s);
            if (m == dw) return new Vector3(a.xMin + s, GroundY, fp.center.Y);
            return new Vector3(a.xMax - s, GroundY, fp.center.Y);
        }

        /// <summary>
        /// Takes three random numbers per tree, so one tree more or fewer shifts every later draw.
        /// </summary>
        private void AddTree(Vector3 p, float height, float canopy) =>
            _trees.Add(new CityTree(p, height * _rng.Range(0.85f, 1.15f), canopy * _rng.Range(0.85f, 1.1f), _rng.Range(0, 3)));

        private void FillPark(CityBlock block)
        {
            var lot = block.Lot;
            var c = lot.center;
            // Half a path's width, so paths are 5 wide. The ring path starts 8 in from the lot's
            // edge, which puts its middle at 8 + 2.5 = 10.5; MakeWaypoints and CoinTrail repeat
            // that sum and must change with it.
            const float pw = 2.5f;
            // A cross of paths and a ring path, the shape of most small city parks.
            var paths = new[]
            {
                Rect.MinMaxRect(lot.xMin, c.Y - pw, lot.xMax, c.Y + pw),
                Rect.MinMaxRect(c.X - pw, lot.yMin, c.X + pw, lot.yMax),
                Rect.MinMaxRect(lot.xMin + 8f, lot.yMin + 8f, lot.xMax - 8f, lot.yMin + 8f + 2f * pw),
                Rect.MinMaxRect(lot.xMin + 8f, lot.yMax - 8f - 2f * pw, lot.xMax - 8f, lot.yMax - 8f),
                Rect.MinMaxRect(lot.xMin + 8f, lot.yMin + 8f, lot.xMin + 8f + 2f * pw, lot.yMax - 8f),
                Rect.MinMaxRect(lot.xMax - 8f - 2f * pw, lot.yMin + 8f, lot.xMax - 8f, lot.yMax - 8f),
            };
            _parkPaths.AddRange(paths);
            for (float z = lot.yMin + 2.5f; z < lot.yMax - 2f; z += 7f)
                for (float x = lot.xMin + 2.5f; x < lot.xMax - 2f; x += 7f)
                {
                    var p = new Vector2(x + _rng.Range(-2f, 2f), z + _rng.Range(-2f, 2f));
                    // Drops a spot that its jitter moved out of the lot, or that is within 3 of a
                    // path or 9 of the centre, and one in five of the others. The random test
                    // stands last, so only spots that pass the rest use a draw.
                    if (!lot.Contains(p) || NearAny(paths, p, 3f) || Vector2.Distance(p, c) < 9f || _rng.NextUnit() < 0.2f) continue;
                    AddTree(new Vector3(p.X, GroundY, p.Y), 9f, 3.5f);
                }
            // Benches face the ring path.
            for (float x = lot.xMin + 16f; x < lot.xMax - 16f; x += 14f)
            {
                _props.Add(new CityProp(PropKind.Bench, new Vector3(x, GroundY, lot.yMin + 8f + 2f * pw + 1.2f), 0f));
                _props.Add(new CityProp(PropKind.Bench, new Vector3(x, GroundY, lot.yMax - 8f - 2f * pw - 1.2f), 180f));
            }
            _props.Add(new CityProp(PropKind.Bin, new Vector3(c.X + pw + 1f, GroundY, c.Y + pw + 1f), 0f));
        }

        private void FillPlaza(CityBlock block)
        {
            var lot = block.Lot;
            var c = lot.center;
            bool bomb = NameOf(block) == "Bomb Square";
            // The bomb square keeps its centre free for the destination mark.
            if (!bomb) _props.Add(new CityProp(PropKind.Fountain, new Vector3(c.X, GroundY, c.Y), 0f));
            for (float x = lot.xMin + 3f; x <= lot.xMax - 3f; x += 12f)
            {
                // Added without AddTree, so both rows are of one size and use no random numbers.
                _trees.Add(new CityTree(new Vector3(x, GroundY, lot.yMin + 3f), 6f, 2.4f, 3));
                _trees.Add(new CityTree(new Vector3(x, GroundY, lot.yMax - 3f), 6f, 2.4f, 3));
            }
            _props.Add(new CityProp(PropKind.Kiosk, new Vector3(lot.xMin + 8f, GroundY, lot.yMin + 10f), 90f));
            _props.Add(new CityProp(PropKind.Kiosk, new Vector3(lot.xMax - 8f, GroundY, lot.yMax - 10f), 270f));
            for (int k = 0; k < 4; k++)
            {
                // The benches stand on the diagonals, 11 from the centre. The angle is measured
                // from +z towards +x, as yaw is, so adding 180 turns a bench back to the centre.
                float ang = k * 90f + 45f;
                var dir = new Vector2(MathF.Sin(ang * Mathf.Deg2Rad), MathF.Cos(ang * Mathf.Deg2Rad));
                var p = c + dir * 11f;
                _props.Add(new CityProp(PropKind.Bench, new Vector3(p.X, GroundY, p.Y), ang + 180f));
            }
        }

        private static bool NearAny(Rect[] rects, Vector2 p, float margin)
        {
            foreach (var r in rects)
                if (p.X > r.xMin - margin && p.X < r.xMax + margin && p.Y > r.yMin - margin && p.Y < r.yMax + margin) return true;
            return false;
        }

        // ---------------------------------------------------------------- ground grid

        private void PaintGround()
        {
            // Later fills overwrite earlier ones, so their order decides what wins: lots over
            // pavements, paths over parks, roads over quays, decks over water, and buildings over
            // everything.
            _ground = new CityRaster(_extent, 1f);
            foreach (var b in _blocks)
            {
                _ground.Fill(b.Area, CellKind.Sidewalk);
                _ground.Fill(b.Lot, b.Kind switch { BlockKind.Park => CellKind.Park, BlockKind.Plaza => CellKind.Plaza, _ => CellKind.Yard });
            }
            foreach (var p in _parkPaths) _ground.Fill(p, CellKind.Path);
            _ground.Fill(_river.SouthQuay, CellKind.Quay);
            _ground.Fill(_river.NorthQuay, CellKind.Quay);
            _ground.Fill(_river.Water, CellKind.Water);
            foreach (var r in _roads) _ground.Fill(r.Area, CellKind.Road);
            // The bridge roads were painted straight across the river, so water covers them again
            // before the decks go on top.
            _ground.Fill(_river.Water, CellKind.Water);
            foreach (var br in _bridges) _ground.Fill(br.Deck, CellKind.Bridge);
            foreach (var b in _buildings) _ground.Fill(b.Footprint, CellKind.Building);
        }

        // ---------------------------------------------------------------- furniture

        private void MakeStreetFurniture()
        {
            foreach (var b in _blocks)
            {
                var a = b.Area;
                // Four sides: (start, end, direction along, outward normal towards the road).
                Side(a.xMin, a.yMin, a.xMax, a.yMin, new Vector2(0, -1), b);
                Side(a.xMax, a.yMax, a.xMin, a.yMax, new Vector2(0, 1), b);
                Side(a.xMin, a.yMax, a.xMin, a.yMin, new Vector2(-1, 0), b);
                Side(a.xMax, a.yMin, a.xMax, a.yMax, new Vector2(1, 0), b);
            }
            foreach (var i in _intersections)
            {
                // Only junctions of two avenues get lights, at the south-west and north-east
                // corners, 0.8 outside the road.
                if (i.Size.X < AvenueWidth || i.Size.Y < AvenueWidth) continue;
                float hx = i.Size.X * 0.5f + 0.8f, hz = i.Size.Y * 0.5f + 0.8f;
                _props.Add(new CityProp(PropKind.TrafficLight, new Vector3(i.Center.X - hx, GroundY, i.Center.Y - hz), 0f));
                _props.Add(new CityProp(PropKind.TrafficLight, new Vector3(i.Center.X + hx, GroundY, i.Center.Y + hz), 180f));
            }
            // Lamps and plane trees along both quays, benches looking at the water.
            foreach (var quay in new[] { _river.SouthQuay, _river.NorthQuay })
            {
                // The two quays mirror each other. On the south quay the water is to the north, so
                // lamps stand 1 unit in from the north edge, trees 2.5 in from the south edge, and
                // a yaw of 0 looks at the water.
                bool southQuay = quay.yMin < _river.Water.yMin;
                float waterEdge = southQuay ? quay.yMax - 1f : quay.yMin + 1f;
                float back = southQuay ? quay.yMin + 2.5f : quay.yMax - 2.5f;
                for (float x = -RingLine + 12f; x < RingLine - 12f; x += 18f)
                {
                    if (OnBridgeRoad(x, 8f)) continue;
                    _props.Add(new CityProp(PropKind.LampPost, new Vector3(x, GroundY, waterEdge), southQuay ? 0f : 180f));
                    AddTree(new Vector3(x + 9f, GroundY, back), 8f, 3f);
                    _props.Add(new CityProp(PropKind.Bench, new Vector3(x + 4.5f, GroundY, (waterEdge + back) * 0.5f), southQuay ? 0f : 180f));
                }
            }
            foreach (var br in _bridges)
            {
                // The quay promenades cross the bridge roads at the bridge heads.
                var road = _roads[br.RoadId];
                float hx = road.Width * 0.5f;
                _crossings.Add(new CityCrossing(Rect.MinMaxRect(road.Line - hx, _river.SouthQuay.center.Y - 1.5f, road.Line + hx, _river.SouthQuay.center.Y + 1.5f), RoadAxis.Z));
                _crossings.Add(new CityCrossing(Rect.MinMaxRect(road.Line - hx, _river.NorthQuay.center.Y - 1.5f, road.Line + hx, _river.NorthQuay.center.Y + 1.5f), RoadAxis.Z));
            }
            foreach (var br in _bridges)
                for (float z = br.Deck.yMin + 6f; z < br.Deck.yMax - 3f; z += 16f)
                {
                    _props.Add(new CityProp(PropKind.LampPost, new Vector3(br.Deck.xMin + 0.6f, GroundY, z), 90f));
                    _props.Add(new CityProp(PropKind.LampPost, new Vector3(br.Deck.xMax - 0.6f, GroundY, z), 270f));
                }
            // The green belt outside the ring road.
            float edge = RingLine + AvenueWidth * 0.5f + 4f;
            for (float t = -HalfExtent + 6f; t < HalfExtent - 6f; t += 11f)
            {
                // edge is 382, so the offset runs from 0 to 12 and the trees stand 384 to 396 out,
                // inside the city's edge at 400. One offset serves all four sides at this step.
                float o = _rng.Range(0f, HalfExtent - edge - 6f);
                TryBeltTree(new Vector2(t, edge + 2f + o));
                TryBeltTree(new Vector2(t, -edge - 2f - o));
                TryBeltTree(new Vector2(edge + 2f + o, t));
                TryBeltTree(new Vector2(-edge - 2f - o, t));
            }
        }

        /// <summary>
        /// Air-conditioning boxes and water tanks on the flat roofs of flats and offices, kept to the corners so the
        /// middle of every roof stays clear for landing (and for the level starts on roofs).
        /// </summary>
        private void MakeRoofClutter()
        {
            foreach (var b in _buildings)
            {
                if (b.Style is not (BuildingStyle.Apartment or BuildingStyle.Office or BuildingStyle.Tower or BuildingStyle.Hospital)) continue;
                var f = b.Footprint;
                if (MathF.Min(f.width, f.height) < 14f) continue;
                // Outside the crown if there is one, inside the parapet anyway.
                float ox = b.Crown is null ? 0.3f : 0.4f, oz = ox;
                int n = 1 + _rng.Range(0, 3);
                for (int k = 0; k < n; k++)
                {
                    // Bit 0 picks west or east and bit 1 south or north; & 3 wraps the sum to the
                    // four corners.
                    int corner = (k + _rng.Range(0, 4)) & 3;
                    float sx = (corner & 1) == 0 ? -1f : 1f, sz = (corner & 2) == 0 ? -1f : 1f;
                    // On a roof 20 wide this is 6 from the centre, or 8 when a crown takes up the
                    // middle.
                    var at = new Vector3(f.center.X + sx * f.width * ox, b.RoofY, f.center.Y + sz * f.height * oz);
                    // Skips a unit that would touch the crown. On a 24-unit square roof it stands
                    // 2.4 from the edge; a crown inset by 18% starts at 4.32, only 1.92 further
                    // in, so the unit is left out.
                    if (b.Crown is { } c && at.X > c.xMin - 2f && at.X < c.xMax + 2f && at.Z > c.yMin - 2f && at.Z < c.yMax + 2f) continue;
                    bool tank = b.Style == BuildingStyle.Apartment && _rng.NextUnit() < 0.5f;
                    _props.Add(new CityProp(tank ? PropKind.WaterTank : PropKind.RoofUnit, at, _rng.NextUnit() < 0.5f ? 0f : 90f));
                }
            }
        }

        /// <summary>
        /// The east and west belts meet the river; within 4 units of the water nothing is planted,
        /// and AddTree's draws are not made.
        /// </summary>
        private void TryBeltTree(Vector2 p)
        {
            var w = _river.Water;
            if (p.Y > w.yMin - 4f && p.Y < w.yMax + 4f) return;
            AddTree(new Vector3(p.X, GroundY, p.Y), 10f, 3.8f);
        }

        private bool OnBridgeRoad(float x, float margin)
        {
            foreach (var br in _bridges) if (x > br.Deck.xMin - margin && x < br.Deck.xMax + margin) return true;
            return false;
        }

        /// <summary>
        /// Furnishes one side of a block from (x0, z0) to (x1, z1). outward is a unit vector
        /// towards the road, so subtracting a multiple of it steps back from the kerb onto the
        /// pavement.
        /// </summary>
        private void Side(float x0, float z0, float x1, float z1, Vector2 outward, CityBlock b)
        {
            var from = new Vector2(x0, z0);
            var to = new Vector2(x1, z1);
            float len = Vector2.Distance(from, to);
            var dir = (to - from) / len;
            // Samples a point 3 units beyond the middle of the kerb. That is on the adjoining
            // road, as roads are at least 10 wide.
            bool avenue = IsAvenueAt(from + outward * 3f + dir * (len * 0.5f));
            float kerb = 0.7f;
            float yaw = MathF.Atan2(outward.X, outward.Y) * Mathf.Rad2Deg;
            // A bus shelter in the middle of some avenue sides; nothing else stands in its way.
            float bus = avenue && len > 70f && _rng.NextUnit() < 0.5f ? len * 0.5f : float.NaN;
            // NaN means there is no shelter. It needs its own test, because a comparison with NaN
            // is false and would reject every spot.
            bool Clear(float at) => float.IsNaN(bus) || MathF.Abs(at - bus) > 4f;
            if (!float.IsNaN(bus))
            {
                var p = from + dir * bus - outward * 1.3f;
                _props.Add(new CityProp(PropKind.BusStop, new Vector3(p.X, GroundY, p.Y), yaw));
            }
            int k = 0;
            // On a 100-unit avenue side with a shelter at 50, lamps stand at 9, 35, 61 and 87, a
            // bin at 37 and a hydrant at 58. Trees would come at 22, 48 and 74, but the one at 48
            // is within 4 of the shelter and is dropped.
            for (float s = 9f; s < len - 9f; s += 26f, k++)
            {
                var p = from + dir * s - outward * kerb;
                if (Clear(s)) _props.Add(new CityProp(PropKind.LampPost, new Vector3(p.X, GroundY, p.Y), yaw));
                if (k % 3 == 1 && Clear(s + 2f))
                {
                    var q = from + dir * (s + 2f) - outward * (b.SidewalkWidth - 0.6f);
                    _props.Add(new CityProp(PropKind.Bin, new Vector3(q.X, GroundY, q.Y), yaw));
                }
                if (k % 4 == 2 && Clear(s - 3f))
                {
                    var q = from + dir * (s - 3f) - outward * 0.6f;
                    _props.Add(new CityProp(PropKind.Hydrant, new Vector3(q.X, GroundY, q.Y), yaw));
                }
                if (avenue && s + 13f < len - 9f && Clear(s + 13f))
                {
                    var t = from + dir * (s + 13f) - outward * 1.3f;
                    AddTree(new Vector3(t.X, GroundY, t.Y), 8f, 2.8f);
                }
            }
        }

        private bool IsAvenueAt(Vector2 p)
        {
            foreach (var r in _roads) if (r.IsAvenue && r.Area.Contains(p)) return true;
            return false;
        }

        // ---------------------------------------------------------------- way-points

        private void MakeWaypoints()
        {
            foreach (var b in _blocks)
            {
                var a = b.Area;
                float s = b.SidewalkWidth * 0.5f;
                // Walkers keep to the middle of the pavement, anticlockwise.
                _walkers.Add(new WaypointLoop($"Pavement {b.Id}", Densify(
                [
                    new(a.xMin + s, a.yMin + s), new(a.xMax - s, a.yMin + s), new(a.xMax - s, a.yMax - s), new(a.xMin + s, a.yMax - s),
                ], 30f)));
                if (b.Kind == BlockKind.Park)
                {
                    var l = b.Lot;
                    float o = 8f + 2.5f;
                    _walkers.Add(new WaypointLoop($"Park path {b.Id}", Densify(
                    [
                        new(l.xMin + o, l.yMin + o), new(l.xMin + o, l.yMax - o), new(l.xMax - o, l.yMax - o), new(l.xMax - o, l.yMin + o),
                    ], 25f)));
                }
            }
            foreach (var quay in new[] { _river.SouthQuay, _river.NorthQuay })
            {
                float z = quay.center.Y;
                // Walkers cross the bridge roads at the bridge heads but never wait on them.
                var pts = Densify(
                [
                    new(-RingLine + 15f, z - 2f), new(RingLine - 15f, z - 2f), new(RingLine - 15f, z + 2f), new(-RingLine + 15f, z + 2f),
                ], 30f).Where(p => !OnBridgeRoad(p.X, 1f)).ToArray();
                _walkers.Add(new WaypointLoop(quay.yMin < _river.Water.yMin ? "South quay" : "North quay", pts));
            }

            for (int j = 0; j < _zs.Length - 1; j++)
            {
                if (j == _riverRow) continue;
                // Neighbouring blocks share a road, but their loops use opposite sides of it, so
                // their cars do not meet head-on.
                for (int i = 0; i < _xs.Length - 1; i++) _vehicles.Add(new WaypointLoop($"Block {i},{j}", DriveRound(i, i + 1, j, j + 1)));
            }
            _vehicles.Add(new WaypointLoop("Ring road", DriveRound(0, _xs.Length - 1, 0, _zs.Length - 1)));
            // Both searches start one line in from the end and so pass over the ring road; they
            // find the two inner avenues chosen in MakeGrid.
            int ia = Array.IndexOf(_xAvenue, true, 1), ib = Array.LastIndexOf(_xAvenue, true, _xAvenue.Length - 2);
            // A loop that spans the river may use only columns with a bridge, which the inner
            // avenues have. Rows 2 and 5 lie one line beyond the riverside roads.
            _vehicles.Add(new WaypointLoop("Over the bridges", DriveRound(ia, ib, _riverRow - 1, _riverRow + 2)));
            _vehicles.Add(new WaypointLoop("Avenues", DriveRound(ia, ib, 1, _zs.Length - 2)));
        }

        /// <summary>Clockwise seen from above, in the kerb-side lane: the block stays on the driver's right, every turn is a right turn.</summary>
        private Vector3[] DriveRound(int i0, int i1, int j0, int j1)
        {
            // Distance from the road's centre line to the middle of the kerb lane: 3.5 x 1.5 =
            // 5.25 on an avenue, 3.5 x 0.5 = 1.75 on a street.
            float oW = LaneWidth * ((_xAvenue[i0] ? 2 : 1) - 0.5f), oE = LaneWidth * ((_xAvenue[i1] ? 2 : 1) - 0.5f);
            float oS = LaneWidth * ((_zAvenue[j0] ? 2 : 1) - 0.5f), oN = LaneWidth * ((_zAvenue[j1] ? 2 : 1) - 0.5f);
            float w = _xs[i0] + oW, e = _xs[i1] - oE, s = _zs[j0] + oS, n = _zs[j1] - oN;
            // West side northwards, north side eastwards, east side southwards, south side westwards.
            return Densify([new(w, s), new(w, n), new(e, n), new(e, s)], 30f);
        }

        /// <summary>
        /// Turns the corners into a closed loop of points at street height; the last corner is
        /// joined to the first.
        /// </summary>
        private static Vector3[] Densify(Vector2[] corners, float maxStep)
        {
            var pts = new List<Vector3>();
            for (int k = 0; k < corners.Length; k++)
            {
                var a = corners[k];
                var b = corners[(k + 1) % corners.Length];
                // Rounds up so that no step exceeds maxStep: 70 units at 30 give 3 steps of 23.3.
                // The minimum of 1 keeps a corner in the loop even if the next one coincides with
                // it.
                int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / maxStep));
                // m stops short of n, so an edge leaves out its end point; the next edge adds it
                // as its start, and no corner appears twice.
                for (int m = 0; m < n; m++)
                {
                    var p = Vector2.Lerp(a, b, m / (float)n);
                    pts.Add(new Vector3(p.X, GroundY, p.Y));
                }
            }
            return [.. pts];
        }

        // ---------------------------------------------------------------- mission places

        private CityBuilding CivicBuilding(string block) =>
            _buildings.First(b => b.BlockId == _named[block].Id && b.Role != BuildingRole.None);

        private static OpenSquare Square(string name, CityBlock b) => new(name, b.Lot, b.Center);

        private CityPlaces MakePlaces()
        {
            // The order matters: the first two hospitals also offer their roofs as drop points
            // below. CivicBuilding picks by role, because ordinary buildings can share the block.
            var hospitals = new[] { "Hospital West", "Hospital East", "Hospital South" }.Select(CivicBuilding).ToArray();
            var sites = hospitals.Select(h => new HospitalSite(h.Id, h.Entrance, new Vector3(h.Footprint.center.X, h.RoofY, h.Footprint.center.Y))).ToArray();
            var burning = CivicBuilding("Burning House");
            var fire = CivicBuilding("Fire Station");
            var police = CivicBuilding("Police Station");
            var bf = burning.Footprint;
            // Just in front of the south wall. The two middle points hang at 3 x 3.2 + 1 = 10.6
            // and 5 x 3.2 + 1 = 17 above the base, below the roof at 22.4. The 3.2 repeats the
            // floor height in PlaceCivic and must follow it.
            float face = bf.yMin - 0.6f;
            var burningPoints = new[]
            {
                burning.Entrance,
                new Vector3(bf.xMin + bf.width * 0.25f, burning.BaseY + 3.2f * 3 + 1f, face),
                new Vector3(bf.xMin + bf.width * 0.75f, burning.BaseY + 3.2f * 5 + 1f, face),
                burning.RoofSpot,
            };

            var bombSquare = Square("Bomb Square", _named["Bomb Square"]);
            var bombSite = bombSquare.Center;
            // Tallest first, crowns included. The Take calls here, in FlightCourse and in
            // TowerRings depend on this order, as do the levels that start on a roof of a given
            // rank.
            var towers = _buildings.Where(b => b.Style == BuildingStyle.Tower).OrderByDescending(b => b.CrownTop).ToList();
            var rooftops = towers.Take(12).Select(b => b.RoofSpot).ToArray();

            // Emergencies happen at house doors well away from any hospital, one per side of town.
            var homes = _buildings.Where(b => b.Role == BuildingRole.None && b.Style is BuildingStyle.House or BuildingStyle.Apartment).ToList();
            // Picks the home nearest the target among those whose door is at least 150 from every
            // hospital door. If none is that far away, the first home in the list serves.
            Vector3 Emergency(Vector2 target)
            {
                CityBuilding? best = null;
                float bestD = float.MaxValue;
                foreach (var h in homes)
                {
                    var e = new Vector2(h.Entrance.X, h.Entrance.Z);
                    bool far = true;
                    foreach (var s in sites) if (Vector2.Distance(e, new Vector2(s.Entrance.X, s.Entrance.Z)) < 150f) far = false;
                    if (!far) continue;
                    float d = Vector2.Distance(e, target);
                    if (d < bestD) { bestD = d; best = h; }
                }
                return (best ?? homes[0]).Entrance;
            }
            var rescue = new[] { Emergency(new Vector2(320f, 330f)), Emergency(new Vector2(-330f, _zB + 40f)), Emergency(new Vector2(330f, -200f)) };

            var fights = new[]
            {
                Square("Central Square", _named["Central Square"]),
                Square("Tower Plaza", _named["Tower Plaza"]),
                Square("Market Square", _named["Market Square"]),
                Square("North Park", _named["North Park"]),
                Square("Riverside Park", _named["Riverside Park"]),
                Square("East Park", _named["East Park"]),
                QuaySquare(),
            };

            var course = FlightCourse(towers);
            var dt = new Vector3(_downtown.X, GroundY, _downtown.Y);
            var ground = _ground;
            // The searches for places are CityLayout methods, but the places are part of the
            // layout too. This one carries the ground, buildings, trees and props made so far;
            // Places and Map are null, so a helper that receives it must not read them.
            var partial = new CityLayout
            {
                Seed = _seed, Extent = _extent, Roads = [], Intersections = [], Crossings = [], Blocks = [], Buildings = [.. _buildings],
                River = _river, Bridges = [], Trees = [.. _trees], Props = [.. _props], CivilianLoops = [], VehicleLoops = [], PlayerPoints = [],
                LevelRoots = [], Places = null!, Ground = ground, Map = null!,
            };
            var bag = FindClear(partial, new Vector2(bombSite.X, bombSite.Z) + Toward(bombSite, Vector3.Zero) * 70f);
            return new CityPlaces
            {
                Hospitals = sites,
                HospitalDropPoints = [sites[0].Entrance, sites[1].Entrance, sites[2].Entrance, sites[0].RoofCross, sites[1].RoofCross],
                FireStationId = fire.Id,
                PoliceStationId = police.Id,
                BurningBuildingId = burning.Id,
                BurningRescuePoints = burningPoints,
                RescueSites = rescue,
                BombSite = bombSite,
                BombBagSite = bag,
                BombSquare = bombSquare,
                FightSquares = fights,
                Rooftops = rooftops,
                FlightCourse = course,
                TowerRings = TowerRings(partial, towers),
                RiverRings = RiverRings(),
                CoinTrail = CoinTrail(partial, _named["North Park"]),
                Downtown = dt,
            };
        }

        private OpenSquare QuaySquare()
        {
            var q = _river.NorthQuay;
            // Starts level with Central Square and moves east in steps of 10 until no deck is
            // within 25. That is half the square's length of 50, so its area does not overlap a
            // bridge.
            float x = _named["Central Square"].Area.center.X;
            // Keep the stretch of quay clear of the bridge roads.
            while (OnBridgeRoad(x, 25f)) x += 10f;
            var area = Rect.MinMaxRect(x - 25f, q.yMin, x + 25f, q.yMax);
            return new OpenSquare("North Quay", area, new Vector3(x, GroundY, q.center.Y));
        }

        private static Vector2 Toward(Vector3 from, Vector3 to)
        {
            var d = new Vector2(to.X - from.X, to.Z - from.Z);
            // Points that coincide have no direction, and normalising a zero vector gives NaN; +x
            // is returned instead.
            return d.LengthSquared() < 1e-6f ? new Vector2(1, 0) : Vector2.Normalize(d);
        }

        /// <summary>
        /// Adds two points per tower: one 16 above its top, then one halfway to the next tower, 12
        /// above the higher of the two. As towers arrive tallest first, Take(16) keeps the sixteen
        /// tallest within 230 of downtown before they are sorted by bearing. MakeLevels reads the
        /// first point, so there must be at least one such tower.
        /// </summary>
        private Vector3[] FlightCourse(List<CityBuilding> towers)
        {
            // Up to twelve of the tall towers around downtown, in order of their bearing from the centre: one lap.
            var ring = towers.Where(t => Vector2.Distance(t.Footprint.center, _downtown) < 230f).Take(16)
                .OrderBy(t => MathF.Atan2(t.Footprint.center.X - _downtown.X, t.Footprint.center.Y - _downtown.Y)).ToList();
            var pts = new List<Vector3>();
            for (int k = 0; k < ring.Count; k++)
            {
                var t = ring[k];
                pts.Add(new Vector3(t.Footprint.center.X, t.CrownTopY + 16f, t.Footprint.center.Y));
                var n = ring[(k + 1) % ring.Count];
                var mid = (t.Footprint.center + n.Footprint.center) * 0.5f;
                pts.Add(new Vector3(mid.X, MathF.Max(t.CrownTopY, n.CrownTopY) + 12f, mid.Y));
            }
            return [.. pts];
        }

        private Vector3[] TowerRings(CityLayout partial, List<CityBuilding> towers)
        {
            var ring = towers.Where(t => Vector2.Distance(t.Footprint.center, _downtown) < 230f).Take(12)
                .OrderBy(t => MathF.Atan2(t.Footprint.center.X - _downtown.X, t.Footprint.center.Y - _downtown.Y)).ToList();
            var pts = new List<Vector3>();
            for (int k = 0; k < ring.Count; k++)
            {
                var a = ring[k];
                var b = ring[(k + 1) % ring.Count];
                var mid = (a.Footprint.center + b.Footprint.center) * 0.5f;
                float y = GroundY + 0.55f * MathF.Min(a.Height, b.Height);
                // A ring must hang in open air: lift it above whatever stands under it.
                float under = partial.ObstacleTopAt(mid.X, mid.Y, 6f);
                // Towers 100 and 80 tall put the ring at 10 + 0.55 x 80 = 54. If something below
                // it tops out at 50, less than 6 units are left, and the ring moves up to 60.
                if (under > y - 6f) y = under + 10f;
                pts.Add(new Vector3(mid.X, y, mid.Y));
            }
            return [.. pts];
        }

        private Vector3[] RiverRings()
        {
            var pts = new List<Vector3>();
            int k = 0;
            for (float x = -340f; x <= 340f; x += 40f)
            {
                // k counts only the rings that are placed, so skipping a bridge does not upset the
                // weave of 8 units to either side or the heights of 6, 8.5 and 11 above the water.
                if (OnBridgeRoad(x, 12f)) continue;
                float z = _river.CenterZ + ((k & 1) == 0 ? -8f : 8f);
                pts.Add(new Vector3(x, _river.SurfaceY + 6f + (k % 3) * 2.5f, z));
                k++;
            }
            return [.. pts];
        }

        private static Vector3[] CoinTrail(CityLayout partial, CityBlock park)
        {
            var l = park.Lot;
            float o = 8f + 2.5f;
            var corners = new Vector2[] { new(l.xMin + o, l.yMin + o), new(l.xMin + o, l.yMax - o), new(l.xMax - o, l.yMax - o), new(l.xMax - o, l.yMin + o) };
            var ring = Densify(corners, 12f);
            var pts = new Vector3[Math.Min(ring.Length, 16)];
            // Densify gives at least one point per corner, so there are 4 to 16 coins and the step
            // is at least 1. With 40 ring points, 16 coins take every second one, from 0 to 30.
            int step = ring.Length / pts.Length;
            for (int k = 0; k < pts.Length; k++)
            {
                var p = ring[k * step];
                // The trail climbs over the trees and comes down again.
                float y = partial.GroundY + 3f + 12f * MathF.Sin(MathF.PI * k / (pts.Length - 1));
                // The arch alone starts and ends 3 above the street and peaks near 15; where an
                // obstacle reaches higher, the coin goes 3 above its top.
                pts[k] = new Vector3(p.X, MathF.Max(y, partial.ObstacleTopAt(p.X, p.Z, 3f) + 3f), p.Z);
            }
            return pts;
        }

        // ---------------------------------------------------------------- levels

        private static Vector3 FindClear(CityLayout city, Vector2 near) =>
            city.TryNearestOpenGround(near, CityLayout.SpawnRoom, out var p) ? p : throw new InvalidOperationException($"No open ground near {near}.");

        /// <summary>
        /// Degrees from 0 up to 360, with 0 along +z and 90 along +x. Height is ignored, and a
        /// target straight above or below gives 0.
        /// </summary>
        private static float YawTo(Vector3 from, Vector3 to)
        {
            float dx = to.X - from.X, dz = to.Z - from.Z;
            return dx == 0f && dz == 0f ? 0f : Mathf.Repeat(MathF.Atan2(dx, dz) * Mathf.Rad2Deg, 360f);
        }

        /// <summary>
        /// Fills two arrays indexed by level - 1, the player's start and the level's root. Levels 1
        /// to 20 are each set once through one of the three local helpers, so a further level needs
        /// its own call as well as a larger LevelCount.
        /// </summary>
        private (SpawnPoint[], Vector3[]) MakeLevels(CityLayout city, CityPlaces pl)
        {
            var spawns = new SpawnPoint[CityLayout.LevelCount];
            var roots = new Vector3[CityLayout.LevelCount];
            var centre = new Vector3(_downtown.X, GroundY, _zB);
            OpenSquare Fight(string name) => pl.FightSquares.First(f => f.Name == name);
            var burning = _buildings[pl.BurningBuildingId];
            var police = _buildings[pl.PoliceStationId];
            var fireStation = _buildings[pl.FireStationId];
            var river = new Vector3(0f, GroundY, _river.CenterZ);

            // near is only a wish: the start is the closest open spot to it, and the yaw is worked
            // out from that spot. If there is none, FindClear throws and the generation fails.
            void Ground(int level, Vector3 root, Vector3 near, Vector3 look, string where)
            {
                var p = FindClear(city, new Vector2(near.X, near.Z));
                spawns[level - 1] = new SpawnPoint(level, p, YawTo(p, look), where);
                roots[level - 1] = root;
            }
            // Aims for a point the given distance from root, towards centre on the north riverside
            // road, and faces root. The true distance can differ, as Ground then moves the start
            // to open ground.
            void Near(int level, Vector3 root, float distance, string where)
            {
                var dir = Toward(root, centre);
                var near = root + new Vector3(dir.X, 0, dir.Y) * distance;
                Ground(level, root, near, root, where);
            }
            // Uses the roof point as given, without a search for open ground.
            void Roof(int level, Vector3 root, Vector3 roof, Vector3 look, string where)
            {
                spawns[level - 1] = new SpawnPoint(level, roof, YawTo(roof, look), where);
                roots[level - 1] = root;
            }

            var down = pl.Downtown;
            var roofs = pl.Rooftops;
            Near(1, pl.BombSite, 110f, "a street of the old town, a walk from the bomb square");
            // With fewer than three roofs the lowest listed one is used; the list must hold at
            // least one.
            Roof(2, down, roofs[Math.Min(2, roofs.Length - 1)], pl.FlightCourse[0], "a tower roof at the start of the checkpoint course");
            // Called out with the fire brigade: the fire is seen from the station's door, a flight away.
            Ground(3, burning.Center, fireStation.Entrance + new Vector3(0, 0, -8f), burning.Center, "at the fire station, along the south bank from the burning building");
            Ground(4, _named["North Park"].Center, _named["North Park"].Center + new Vector3(0, 0, -12f), pl.CoinTrail[0], "in the coin park");
            // Across the city from the emergency in the far south-east, with the hospital it goes to back by the start.
            var northWest = new Vector2(_extent.xMin + 28f, _extent.yMax - 28f);
            var start5 = city.TryNearestOpenGround(northWest, CityLayout.SpawnRoom, out var corner) ? corner : pl.Hospitals[0].Entrance;
            // The aim is 28 in from both edges, at (-372, 372), and the player looks to the
            // opposite corner. Ground searches again from start5, so the hospital door used as a
            // fallback is moved to open ground too.
            Ground(5, pl.RescueSites[0], start5, new Vector3(-northWest.X, GroundY, -northWest.Y), "in the north-west corner, across the city from the emergency");
            Near(6, Fight("Market Square").Center, 28f, "at the edge of the market square");
            Near(7, Fight("Tower Plaza").Center, 30f, "downtown, at the tower plaza");
            Near(8, Fight("East Park").Center, 30f, "by the east park");
            Near(9, pl.RescueSites[1], 60f, "near the emergency in the old town");
            Near(10, Fight("Central Square").Center, 30f, "at the central square");
            // The middle of the north quay, 20 units west of the first river ring, so the course
            // lies ahead; RiverRings must not be empty.
            var quayStart = new Vector3(pl.RiverRings[0].X - 20f, GroundY, _river.NorthQuay.center.Y);
            Ground(11, river, quayStart, pl.RiverRings[0], "on the north quay at the west end of the river");
            Near(12, Fight("Riverside Park").Center, 30f, "by the riverside park");
            Roof(13, down, roofs[Math.Min(3, roofs.Length - 1)], pl.TowerRings[0], "a downtown tower roof");
            Near(14, Fight("North Quay").Center, 25f, "on the north quay");
            Ground(15, police.Center, police.Entrance + new Vector3(0, 0, -20f), police.Center, "in front of the police station");
            Roof(16, down, roofs[Math.Min(1, roofs.Length - 1)], pl.FlightCourse[0], "the second-highest tower roof");
            Near(17, pl.RescueSites[2], 60f, "near the emergency on the south bank");
            Near(18, Fight("North Park").Center, 32f, "at the north park");
            Near(19, pl.BombSquare.Center, 32f, "at the old town square");
            Roof(20, down, roofs[0], pl.FlightCourse[0], "the roof of the highest tower");
            return (spawns, roots);
        }
    }
}
