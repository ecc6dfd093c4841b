namespace TarvelHero.Content.Levels;

/// <summary>What the level layouts share: heights read from the city, checkpoint chains with their reveals, rescues.</summary>
internal static class LevelKit
{
    /// <summary>Least height of a flown-through object above whatever is below it: out of reach of walkers, cars and crates on the ground.</summary>
    public const float AirClearance = 6f;

    /// <summary>The walkable top at a ground point (pavements stand a kerb high).</summary>
    public static Vector3 OnGround(LevelContext lv, Vector3 p) => new(p.X, lv.City.StreetSurfaceAt(p.X, p.Z), p.Z);

    /// <summary><paramref name="p"/> lifted, if need be, to <see cref="AirClearance"/> over the ground, roofs, trees and props round it.</summary>
    public static Vector3 InAir(LevelContext lv, Vector3 p, float radius = MissionTemplates.CheckpointRadius)
    {
        float under = MathF.Max(lv.City.GroundY, lv.City.ObstacleTopAt(p.X, p.Z, radius + 1f));
        return p with { Y = MathF.Max(p.Y, under + AirClearance + radius) };
    }

    /// <summary>From a beacon down to the top of what stands under it, so its column stands on the roof or the street.</summary>
    public static float BeamDown(LevelContext lv, Vector3 at) => MathF.Min(60f, at.Y - MathF.Max(lv.City.GroundY, lv.City.ObstacleTopAt(at.X, at.Z)));

    /// <summary>The nearest open pavement or lawn to (x, z), at its height: somewhere a citizen, a bag or a fight can stand.</summary>
    public static Vector3 Open(LevelContext lv, float x, float z) => FightLayout.ClearSpot(lv.City, new Vector3(x, lv.City.GroundY, z));

    public static GameObject Group(LevelContext lv, string name, bool active) => MissionLook.Node(lv.Root.transform, name, lv.Root.transform.position, active);

    /// <summary>
    /// Checkpoints at <paramref name="points"/>, each revealing <paramref name="finalMark"/> and <paramref name="green"/> at its level's
    /// threshold; <paramref name="ring"/> makes them ring-shaped gates.
    /// </summary>
    public static List<ParticlesManage> Checkpoints(LevelContext lv, Transform parent, string prefix, IReadOnlyList<Vector3> points,
        GameObject? finalMark, GameObject? green, bool ring = false)
    {
        var made = new List<ParticlesManage>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var at = InAir(lv, points[i], ring ? MissionTemplates.RingRadius : MissionTemplates.CheckpointRadius);
            var next = points[(i + 1) % points.Count];
            var cp = ring ? MissionTemplates.RingGate(parent, $"{prefix}{i + 1}", at, next)
                : MissionTemplates.Checkpoint(parent, $"{prefix}{i + 1}", at, beamDown: BeamDown(lv, at));
            cp.InGameDes = finalMark;
            cp.GreenPoint = green;
            made.Add(cp);
        }
        return made;
    }

    /// <summary>Rings at <paramref name="points"/>, facing along the course; the one that makes 210 reveals <paramref name="next"/>.</summary>
    public static List<RingsManager> Rings(LevelContext lv, Transform parent, string prefix, IReadOnlyList<Vector3> points, GameObject? next)
    {
        var made = new List<RingsManager>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var at = InAir(lv, points[i], MissionTemplates.RingRadius);
            var toward = i + 1 < points.Count ? points[i + 1] : points[Math.Max(0, i - 1)];
            var r = MissionTemplates.Ring(parent, $"{prefix}{i + 1}", at, toward);
            r.InGameDes = next;
            made.Add(r);
        }
        return made;
    }

    /// <summary>The final checkpoint, hidden until the reveal, with the beam that marks it for the map and the eye.</summary>
    public static (GameObject mark, GameObject green) FinalPoint(LevelContext lv, Vector3 at)
    {
        var air = InAir(lv, at);
        var green = MissionTemplates.Checkpoint(lv.Root.transform, "GreenPoint", air, final: true, active: false, beamDown: BeamDown(lv, air)).gameObject;
        var mark = MissionTemplates.Destination(lv.Root.transform, "InGameDes", OnGround(lv, at), MissionLook.Final, active: false);
        return (mark, green);
    }

    /// <summary>The points pulled in, where need be, to <paramref name="margin"/> inside the city's edge, which nobody flies past.</summary>
    public static Vector3[] InsideCity(LevelContext lv, Vector3[] points, float margin = 30f)
    {
        var e = lv.City.Extent;
        for (int i = 0; i < points.Length; i++)
            points[i] = points[i] with { X = Math.Clamp(points[i].X, e.xMin + margin, e.xMax - margin), Z = Math.Clamp(points[i].Z, e.yMin + margin, e.yMax - margin) };
        return points;
    }

    /// <summary><paramref name="count"/> points on a loop round <paramref name="centre"/>, <paramref name="height"/> over the street, rising and falling.</summary>
    public static Vector3[] Loop(LevelContext lv, Vector3 centre, float radius, int count, float height, float phase = 0f)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = phase + MathF.Tau * i / count;
            pts[i] = new Vector3(centre.X + MathF.Sin(a) * radius, lv.City.GroundY + height + 12f * MathF.Sin(a * 3f), centre.Z + MathF.Cos(a) * radius);
        }
        return pts;
    }

    /// <summary>
    /// Every other point lifted to <paramref name="high"/> over the street: the course climbs far over the towers and
    /// dives back down between the roofs, so every leg is a climb or a dive as well as a crossing.
    /// </summary>
    public static Vector3[] HighAndLow(LevelContext lv, Vector3[] points, float high)
    {
        for (int i = 1; i < points.Length; i += 2) points[i] = points[i] with { Y = lv.City.GroundY + high };
        return points;
    }

    /// <summary>Every n-th element of <paramref name="source"/> from <paramref name="first"/>, at most <paramref name="count"/>.</summary>
    public static Vector3[] Pick(IReadOnlyList<Vector3> source, int first, int step, int count)
    {
        var list = new List<Vector3>(count);
        for (int i = first; i < source.Count && list.Count < count; i += step) list.Add(source[i]);
        return [.. list];
    }

    /// <summary>What a rescue level's layout gets back, to wire what comes after the delivery.</summary>
    public sealed class Rescue
    {
        public RescueManager Finder = null!;
        public HospitalLevel[] Drops = [];
        public GameObject Citizen = null!;
    }

    /// <summary>
    /// A citizen at <paramref name="feet"/> to take to a hospital: the finder rides on the hero, the hospitals appear
    /// at the pick-up with a marker at the nearest one, and the first delivery closes them all.
    /// <paramref name="drops"/> picks the drop points that take this citizen (indices into the city's drop points;
    /// all of them when null), so a level can send the hero across the city.
    /// </summary>
    public static Rescue RescueChain(LevelContext lv, Vector3 feet, int look, int[]? drops = null)
    {
        var root = lv.Root.transform;
        var r = new Rescue();
        r.Citizen = MissionTemplates.Citizen(root, "Citizen", feet, look);
        var all = lv.Places.HospitalDropPoints;
        drops ??= [.. Enumerable.Range(0, all.Length)];
        var at = new Vector3[drops.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var d = all[drops[i]];
            // A helipad's drop point hovers just clear of the roof; a door's sits on the pavement.
            at[i] = d.Y > lv.City.GroundY + 0.5f ? d + new Vector3(0f, MissionTemplates.DropRadius - 0.7f, 0f) : OnGround(lv, d);
        }
        var (group, hospitals) = MissionTemplates.Hospitals(root, at);
        r.Drops = hospitals;
        r.Finder = MissionTemplates.Finder<RescueManager>(lv.Root, "RescueFinder");
        var injured = MissionTemplates.Carried(r.Finder.transform, look);
        var f = r.Finder;
        f.Injured = injured;
        f.hospital = group;
        f.hospital2 = hospitals.Length > 1 ? hospitals[1].gameObject : null;
        f.hospital3 = hospitals.Length > 2 ? hospitals[2].gameObject : null;
        f.hospital4 = hospitals.Length > 3 ? hospitals[3].gameObject : null;
        f.hospital5 = hospitals.Length > 4 ? hospitals[4].gameObject : null;
        int nearest = 0;
        for (int i = 1; i < at.Length; i++)
            if (Vector3.Distance(at[i], feet) < Vector3.Distance(at[nearest], feet)) nearest = i;
        f.PickDes = MissionTemplates.Destination(root, "PickDes", OnGround(lv, at[nearest]), MissionLook.Destination, active: false);
        foreach (var h in hospitals) h.Injured = injured;
        return r;
    }

    /// <summary>The door of the hospital farthest from <paramref name="from"/> (drop points start with the doors, in hospital order).</summary>
    public static int[] FarHospital(LevelContext lv, Vector3 from)
    {
        var sites = lv.Places.Hospitals;
        int far = 0;
        for (int i = 1; i < sites.Length; i++)
            if (Vector3.Distance(sites[i].Entrance, from) > Vector3.Distance(sites[far].Entrance, from)) far = i;
        return [far];
    }

    /// <summary>A health pickup over a fight's ground, above the fighters' reach: a hero who is losing flies up to it.</summary>
    public static void HealthOver(LevelContext lv, Vector3 ground, string name = "Health") =>
        MissionTemplates.Health(lv.Root.transform, name, OnGround(lv, ground) + new Vector3(0f, 3f, 0f));

    /// <summary>A flashing emergency light at a rescue site (red and blue), put out at the pick-up.</summary>
    public static GameObject Emergency(LevelContext lv, Vector3 feet)
    {
        var g = MissionLook.Node(lv.Root.transform, "Emergency", OnGround(lv, feet) + new Vector3(2.5f, 0f, 0f));
        var red = MissionLook.Part(g.transform, PrimitiveType.Sphere, "Red", new Vector3(-0.5f, 2.4f, 0f), new Vector3(0.6f, 0.6f, 0.6f), MissionLook.Solid(MissionLook.Danger));
        var blue = MissionLook.Part(g.transform, PrimitiveType.Sphere, "Blue", new Vector3(0.5f, 2.4f, 0f), new Vector3(0.6f, 0.6f, 0.6f), MissionLook.Solid(MissionLook.Citizen));
        MissionLook.Part(g.transform, PrimitiveType.Cylinder, "Pole", new Vector3(0f, 1.1f, 0f), new Vector3(0.15f, 1.1f, 0.15f), MissionLook.Solid(MissionLook.Dark));
        EffectTemplates.PoliceLightBar.Instantiate(g.transform.position + new Vector3(0f, 2.6f, 0f), Quaternion.Identity, g.transform);
        foreach (var light in new[] { red, blue })
        {
            var p = light.AddComponent<MarkerPulse>();
            p.amount = 0.7f;
            p.speed = light == red ? 12f : 13.5f;
        }
        return g;
    }

    /// <summary>
    /// <paramref name="count"/> gangsters (the first the boss, when there is one) in groups of up to three round a
    /// square, under a group of their own so a level can keep them hidden until a reveal.
    /// </summary>
    public static GameObject Fighters(LevelContext lv, string name, OpenSquare square, int count, bool active, bool boss = false) =>
        Fighters(lv, name, FightLayout.GroupCentres(lv, square.Center), count, active, boss);

    /// <summary>The same with the groups at <paramref name="groups"/>, in order: a fight spread over several places.</summary>
    public static GameObject Fighters(LevelContext lv, string name, Vector3[] groups, int count, bool active, bool boss = false)
    {
        var g = Group(lv, name, active);
        var square = groups[Math.Min(1, groups.Length - 1)];
        for (int first = 0, k = 0; first < count; first += 3, k++)
        {
            int n = Math.Min(3, count - first);
            var prefabs = new Prefab[n];
            for (int i = 0; i < n; i++)
                prefabs[i] = boss && first + i == 0 ? FighterTemplates.Boss() : FighterTemplates.Gangster(female: (first + i) % 3 == 2);
            // Past the three group places, further groups stand round the square's middle.
            var centre = k < groups.Length ? groups[k] : square + new Vector3(8f * (k - groups.Length + 1), 0f, -8f);
            foreach (var f in FightLayout.Group(lv, centre, prefabs))
            {
                f.transform.SetParent(g.transform, true);
                f.AddComponent<ObjectiveMark>();
            }
        }
        return g;
    }

    public static OpenSquare Square(LevelContext lv, string name)
    {
        foreach (var s in lv.Places.FightSquares) if (s.Name == name) return s;
        throw new InvalidOperationException($"no square named {name}");
    }
}
