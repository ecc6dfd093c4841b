/*
 * Populates a city in one pass and keeps no state between calls. Spread decides how many walkers
 * or vehicles each loop gets, and WayPoints turns the loop into marker objects that its followers
 * share. Start then stands each one on a marker, and From hands it the same ring, rotated to begin
 * at the next marker. Vehicles are placed one by one, because each start is checked against those
 * already in the list. The junctions and both crowds are handed over last.
 */
using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// Civilians on the city's pavement loops and vehicles on its lane loops, spread over the whole city; the
/// <see cref="CityLifeCuller"/> keeps only those near the player alive. The junctions go to the traffic rule.
/// </summary>
public static class CityLife
{
    /// <summary>How many of each are placed across the city, and how many near the player are kept alive.</summary>
    public const int Civilians = 300, Vehicles = 120, LiveCivilians = 40, LiveVehicles = 20;

    public static CityLifeCuller Build(CityLayout city, int civilians = Civilians, int vehicles = Vehicles)
    {
        var root = new GameObject("CityLife");
        var walkers = new List<GameObject>();
        var cars = new List<GameObject>();

        var pavement = city.GroundY + CityMeshes.KerbHeight;
        var loops = Spread(city.CivilianLoops, civilians);
        int seed = 0;
        for (int l = 0; l < city.CivilianLoops.Length; l++)
        {
            var loop = city.CivilianLoops[l];
            if (loops[l] == 0 || loop.Points.Length == 0) continue;
            var points = WayPoints(root.transform, "Walk " + loop.Name, loop.Points, pavement);
            for (int k = 0; k < loops[l]; k++)
            {
                // Integer division spaces the starts evenly by marker, not by metre: 3 walkers on
                // 8 markers start at 0, 2 and 5. With more walkers than markers, some share a
                // start.
                int at = k * points.Length / loops[l];
                var go = CivilianTemplate.Build(seed++);
                go.transform.SetParent(root.transform, false);
                Start(go, points, at, pavement);
                go.GetComponent<HumanAIManager>()!.Points = From(points, at + 1);
                walkers.Add(go);
            }
        }

        loops = Spread(city.VehicleLoops, vehicles);
        int made = 0;
        for (int l = 0; l < city.VehicleLoops.Length; l++)
        {
            var loop = city.VehicleLoops[l];
            if (loops[l] == 0 || loop.Points.Length == 0) continue;
            var points = WayPoints(root.transform, "Drive " + loop.Name, loop.Points, city.GroundY);
            for (int k = 0; k < loops[l]; k++)
            {
                // Loops share lanes: start where no other vehicle stands.
                int at = k * points.Length / loops[l];
                // Steps on one marker at a time, at most once round the loop. The index may run
                // past the end, so it is wrapped at each use.
                for (int tries = 0; tries < points.Length && Taken(cars, points[at % points.Length].transform.position); tries++) at++;
                // Still taken after the full round means no marker is free, so this vehicle is
                // left out and fewer than asked for are built.
                if (Taken(cars, points[at % points.Length].transform.position)) continue;
                // Goes by vehicles built so far, across the loops: in each ten, counts 2 and 7 are
                // police cars, 4 is a bus and the rest are cars. Skipped vehicles do not advance
                // the count.
                var kind = made % 10 == 4 ? VehicleKind.Bus : made % 5 == 2 ? VehicleKind.PoliceCar : VehicleKind.Car;
                var go = VehicleTemplates.Build(kind, made * 3 + l);
                go.name = $"{kind} {++made}";
                go.transform.SetParent(root.transform, false);
                Start(go, points, at, city.GroundY);
                go.GetComponent<MovingObjects>()!.points = From(points, at + 1);
                cars.Add(go);
            }
        }

        var junctions = new Rect[city.Intersections.Length];
        for (int i = 0; i < junctions.Length; i++)
        {
            var j = city.Intersections[i];
            junctions[i] = new Rect(j.Center.X - j.Size.X * 0.5f, j.Center.Y - j.Size.Y * 0.5f, j.Size.X, j.Size.Y);
        }
        OpponentsSystem.Current.Traffic.SetJunctions(junctions);

        var culler = root.AddComponent<CityLifeCuller>();
        culler.walkers = walkers.ToArray();
        culler.vehicles = cars.ToArray();
        culler.liveWalkers = LiveCivilians;
        culler.liveVehicles = LiveVehicles;
        return culler;
    }

    private static bool Taken(List<GameObject> cars, Vector3 p)
    {
        foreach (var c in cars)
        {
            var q = c.transform.position;
            // Flat distance, height ignored, compared squared to spare the root: anything nearer
            // than 14 units blocks the spot.
            if ((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z) < 14f * 14f) return true;
        }
        return false;
    }

    /// <summary>Shares <paramref name="total"/> out over the loops by their length, at least one on every loop while there are enough.</summary>
    private static int[] Spread(WaypointLoop[] loops, int total)
    {
        var share = new int[loops.Length];
        if (loops.Length == 0 || total <= 0) return share;
        float sum = 0f;
        var len = new float[loops.Length];
        for (int i = 0; i < loops.Length; i++) { len[i] = Perimeter(loops[i].Points); sum += len[i]; }
        int given = 0;
        // Stops once the total is handed out, so with 3 for 5 equal loops the last two get none,
        // and Build passes over them.
        for (int i = 0; i < loops.Length && given < total; i++)
        {
            // Rounds down, so some may be left: 10 over lengths 100, 200 and 400 gives 1, 2 and 5.
            // The floor of 1 under the sum avoids dividing by zero when the loops have no length.
            share[i] = Math.Max(1, (int)MathF.Floor(total * len[i] / MathF.Max(sum, 1f)));
            given += share[i];
        }
        // Deals the remainder one each from the first loop on, turning 1, 2, 5 into 2, 3, 5.
        for (int i = 0; given < total; i = (i + 1) % loops.Length) { share[i]++; given++; }
        return share;
    }

    private static float Perimeter(Vector3[] p)
    {
        float d = 0f;
        // The wrapped index adds the closing leg from the last point to the first.
        for (int i = 0; i < p.Length; i++) d += Vector3.Distance(p[i], p[(i + 1) % p.Length]);
        return d;
    }

    private static GameObject[] WayPoints(Transform root, string name, Vector3[] at, float y)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(root, false);
        var points = new GameObject[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var p = new GameObject($"P{i}");
            p.transform.SetParent(holder.transform, false);
            p.transform.position = new Vector3(at[i].X, y, at[i].Z);
            points[i] = p;
        }
        return points;
    }

    /// <summary>The loop starting at <paramref name="first"/>, so each walker or vehicle heads on from where it stands.</summary>
    private static GameObject[] From(GameObject[] points, int first)
    {
        var r = new GameObject[points.Length];
        // Wrapping lets first exceed the length: four markers from 3 give 3, 0, 1, 2.
        for (int i = 0; i < points.Length; i++) r[i] = points[(first + i) % points.Length];
        return r;
    }

    private static void Start(GameObject go, GameObject[] points, int at, float y)
    {
        var a = points[at % points.Length].transform.position;
        var b = points[(at + 1) % points.Length].transform.position;
        var d = b - a;
        // X before Z makes yaw 0 face +Z and 90 face +X.
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        go.transform.SetPositionAndRotation(new Vector3(a.X, y, a.Z), Quaternion.Euler(0f, yaw, 0f));
    }
}
