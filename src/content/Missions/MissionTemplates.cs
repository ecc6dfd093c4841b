namespace TarvelHero.Content;

/// <summary>
/// The mission objects level layouts place: checkpoints, rings, coins, health, destination markers, the bomb and
/// its bag, citizens, hospitals with their drop points, fire, and the finders that ride on the hero.
/// Every scoring trigger sits on the mission layer with a generous radius, so flying through means taking it.
/// </summary>
public static class MissionTemplates
{
    public const float CheckpointRadius = 4f, RingRadius = 3.6f, CoinRadius = 1.8f, PickupRadius = 1.6f, DropRadius = 3f, FinderRadius = 0.9f;

    /// <summary>A beacon: a glowing column through a bright core the hero flies through; green for a final point.</summary>
    /// <param name="beamDown">How far the column reaches below the beacon: down to the roof or street under it.</param>
    public static ParticlesManage Checkpoint(Transform parent, string name, Vector3 at, bool final = false, bool active = true, float beamDown = 30f)
    {
        var go = MissionLook.Node(parent, name, at, active);
        MissionLook.Trigger(go, CheckpointRadius);
        var c = final ? MissionLook.Final : MissionLook.Checkpoint;
        MissionLook.Beam(go.transform, -beamDown, beamDown + 30f, 1.1f, c);
        MissionLook.Part(go.transform, PrimitiveType.Torus, "Halo", Vector3.Zero, new Vector3(3.4f, 3.4f, 6f), MissionLook.Solid(c), Quaternion.Euler(90f, 0f, 0f));
        EffectTemplates.CheckpointShimmer.Instantiate(at, Quaternion.Identity, go.transform);
        go.AddComponent<ObjectiveMark>();
        MapIcons.Attach(go, MapIconKind.Checkpoint);
        return go.AddComponent<ParticlesManage>();
    }

    /// <summary>A ring standing across the way from <paramref name="at"/> toward <paramref name="toward"/>.</summary>
    public static RingsManager Ring(Transform parent, string name, Vector3 at, Vector3 toward, bool active = true)
    {
        var go = MissionLook.Node(parent, name, at, active);
        var d = toward - at;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-4f) go.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(d));
        MissionLook.Trigger(go, RingRadius);
        MissionLook.Part(go.transform, PrimitiveType.Torus, "Torus", Vector3.Zero, new Vector3(4.4f, 4.4f, 4.4f), MissionLook.Solid(MissionLook.Ring));
        MissionLook.Part(go.transform, PrimitiveType.Sphere, "Glow", Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), MissionLook.Glow(MissionLook.Ring));
        go.AddComponent<ObjectiveMark>();
        MapIcons.Attach(go, MapIconKind.Ring);
        return go.AddComponent<RingsManager>();
    }

    /// <summary>A ring-shaped checkpoint: flown through like a ring, but counted (and revealing) like a checkpoint.</summary>
    public static ParticlesManage RingGate(Transform parent, string name, Vector3 at, Vector3 toward, bool final = false, bool active = true)
    {
        var go = MissionLook.Node(parent, name, at, active);
        var d = toward - at;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-4f) go.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(d));
        MissionLook.Trigger(go, RingRadius);
        var c = final ? MissionLook.Final : MissionLook.Checkpoint;
        MissionLook.Part(go.transform, PrimitiveType.Torus, "Torus", Vector3.Zero, new Vector3(4.4f, 4.4f, 4.4f), MissionLook.Solid(c));
        MissionLook.Beam(go.transform, 5f, 40f, 0.6f, c);
        go.AddComponent<ObjectiveMark>();
        MapIcons.Attach(go, MapIconKind.Ring);
        return go.AddComponent<ParticlesManage>();
    }

    /// <summary>A spinning gold coin with a glow round it.</summary>
    public static ParticlesManage Coin(Transform parent, string name, Vector3 at, bool active = true)
    {
        var go = MissionLook.Node(parent, name, at, active);
        MissionLook.Trigger(go, CoinRadius);
        MissionLook.Part(go.transform, PrimitiveType.Cylinder, "Disc", Vector3.Zero, new Vector3(3f, 0.15f, 3f), MissionLook.Solid(MissionLook.Coin), Quaternion.Euler(90f, 0f, 0f));
        EffectTemplates.PickupSparkle.Instantiate(at, Quaternion.Identity, go.transform);
        MissionLook.Beam(go.transform, 2.5f, 25f, 0.25f, MissionLook.Coin);   // a thin thread up: coins are found from afar and from above
        go.AddComponent<CoinRotation>();
        go.AddComponent<ObjectiveMark>();
        MapIcons.Attach(go, MapIconKind.Coin);
        return go.AddComponent<ParticlesManage>();
    }

    /// <summary>A health pickup: a red cross on a white glow, turning. It pays once: the taken object is the trigger's own.</summary>
    public static HealthPlayer Health(Transform parent, string name, Vector3 at)
    {
        var go = MissionLook.Node(parent, name, at);
        MissionLook.Trigger(go, PickupRadius);
        var red = MissionLook.Solid(MissionLook.Cross);
        MissionLook.Part(go.transform, PrimitiveType.Cube, "CrossV", Vector3.Zero, new Vector3(0.4f, 1.3f, 0.4f), red);
        MissionLook.Part(go.transform, PrimitiveType.Cube, "CrossH", Vector3.Zero, new Vector3(1.3f, 0.4f, 0.4f), red);
        EffectTemplates.PickupSparkle.Instantiate(at, Quaternion.Identity, go.transform);
        go.AddComponent<KunaiRotate>().ySpeed = 90f;
        MapIcons.Attach(go, MapIconKind.Health);
        var h = go.AddComponent<HealthPlayer>();
        h.HealthC = go;
        return h;
    }

    /// <summary>A destination marker: a tall beam on a pulsing ground ring at a ground point, with a pin on the map.</summary>
    /// <param name="mapIcon">Off where the object the marker stands under has an icon of its own there (the bomb).</param>
    public static GameObject Destination(Transform parent, string name, Vector3 ground, Color color, bool active = true, bool mapIcon = true)
    {
        var go = MissionLook.Node(parent, name, ground, active);
        MissionLook.Beam(go.transform, 0f, 70f, 1.4f, color);
        var ring = MissionLook.Part(go.transform, PrimitiveType.Torus, "GroundRing", new Vector3(0f, 0.15f, 0f), new Vector3(3.5f, 3.5f, 7f), MissionLook.Solid(color), Quaternion.Euler(90f, 0f, 0f));
        ring.AddComponent<MarkerPulse>().amount = 0.1f;
        if (mapIcon) MarkerIcon.Attach(go);
        return go;
    }

    /// <summary>The parts of the bomb objective.</summary>
    public sealed class BombParts
    {
        public GameObject Bomb = null!, Idle = null!, Blast = null!, Mark = null!;
    }

    /// <summary>The bomb on its destination mark: a black sphere with a blinking red light and a fuse; tagged "Bomb".</summary>
    public static BombParts Bomb(Transform parent, Vector3 ground)
    {
        var p = new BombParts();
        var bomb = MissionLook.Node(parent, "Bomb", ground + new Vector3(0f, 0.7f, 0f));
        p.Mark = Destination(bomb.transform, "BombMark", ground, MissionLook.Danger, mapIcon: false);   // goes with the bomb, whose icon marks it
        bomb.tag = "Bomb";
        MissionLook.Trigger(bomb, PickupRadius);
        var dark = MissionLook.Solid(MissionLook.Dark);
        MissionLook.Part(bomb.transform, PrimitiveType.Sphere, "Shell", Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f), dark);
        MissionLook.Part(bomb.transform, PrimitiveType.Cylinder, "Fuse", new Vector3(0f, 0.75f, 0f), new Vector3(0.12f, 0.2f, 0.12f), MissionLook.Solid(MissionLook.Bag));
        bomb.AddComponent<ObjectiveMark>();
        MapIcons.Attach(bomb, MapIconKind.Bomb);
        p.Bomb = bomb;
        p.Idle = EffectTemplates.BombIdle.Instantiate(ground + new Vector3(0f, 0.8f, 0f), Quaternion.Identity, parent);
        p.Blast = EffectTemplates.BombBlast.Instantiate(ground + new Vector3(0f, 0.8f, 0f), Quaternion.Identity, parent);
        p.Blast.SetActive(false);
        return p;
    }

    /// <summary>The bomb bag, hidden until the bomb is reached; reaching it defuses the bomb.</summary>
    public static BombDefuseScr Bag(Transform parent, Vector3 ground, GameObject marker)
    {
        var go = MissionLook.Node(parent, "BombBag", ground + new Vector3(0f, 0.6f, 0f), active: false);
        MissionLook.Trigger(go, PickupRadius);
        var body = MissionLook.Part(go.transform, PrimitiveType.Cube, "BagBody", Vector3.Zero, new Vector3(1.1f, 0.8f, 0.6f), MissionLook.Solid(MissionLook.Bag));
        MissionLook.Part(body.transform, PrimitiveType.Cube, "Strap", new Vector3(0f, 0.55f, 0f), new Vector3(0.6f, 0.3f, 0.2f), MissionLook.Solid(MissionLook.Dark));
        go.AddComponent<ObjectiveMark>();
        MapIcons.Attach(go, MapIconKind.Bomb);   // the bag is where the bomb is defused
        var d = go.AddComponent<BombDefuseScr>();
        d.BumbBag = body;
        d.Bombdefuse = marker;
        return d;
    }

    /// <summary>A citizen waiting for help, tagged "Rescue", with a blue beam over them.</summary>
    public static GameObject Citizen(Transform parent, string name, Vector3 feet, int look = 3)
    {
        var go = MissionLook.Node(parent, name, feet + new Vector3(0f, 0.9f, 0f));
        go.tag = "Rescue";
        go.AddComponent<ObjectiveMark>();
        MapIcons.Attach(go, MapIconKind.Citizen);
        MissionLook.Trigger(go, PickupRadius);
        var puppet = PuppetBuilder.Build(PuppetLook.Civilian(look));
        puppet.transform.SetParent(go.transform, false);
        puppet.transform.localPosition = new Vector3(0f, -0.9f, 0f);
        EffectTemplates.RescueBeacon.Instantiate(feet, Quaternion.Identity, go.transform);
        var sign = MissionLook.Part(go.transform, PrimitiveType.Sphere, "Help", new Vector3(0f, 2.6f, 0f), new Vector3(0.8f, 0.8f, 0.8f), MissionLook.Solid(MissionLook.Citizen));
        sign.AddComponent<MarkerPulse>().amount = 0.3f;
        return go;
    }

    /// <summary>The hospitals' drop points, all under one group that starts hidden: the first delivery closes every one.</summary>
    public static (GameObject group, HospitalLevel[] drops) Hospitals(Transform parent, IReadOnlyList<Vector3> points)
    {
        var group = MissionLook.Node(parent, "Hospitals", Vector3.Zero, active: false);
        var drops = new HospitalLevel[points.Count];
        var red = MissionLook.Solid(MissionLook.Cross);
        for (int i = 0; i < points.Count; i++)
        {
            var go = MissionLook.Node(group.transform, $"Hospital{i + 1}", points[i] + new Vector3(0f, 1f, 0f));
            MissionLook.Trigger(go, DropRadius);
            MissionLook.Beam(go.transform, -1f, 60f, 1.3f, MissionLook.Final);
            MissionLook.Part(go.transform, PrimitiveType.Torus, "GroundRing", new Vector3(0f, -0.85f, 0f), new Vector3(3f, 3f, 6f), MissionLook.Solid(MissionLook.Final), Quaternion.Euler(90f, 0f, 0f));
            var cross = MissionLook.Node(go.transform, "Cross", points[i] + new Vector3(0f, 6f, 0f));
            MissionLook.Part(cross.transform, PrimitiveType.Cube, "CrossV", Vector3.Zero, new Vector3(0.8f, 3f, 0.8f), red);
            MissionLook.Part(cross.transform, PrimitiveType.Cube, "CrossH", Vector3.Zero, new Vector3(3f, 0.8f, 0.8f), red);
            cross.AddComponent<KunaiRotate>().ySpeed = 60f;
            go.AddComponent<ObjectiveMark>();
            MarkerIcon.Attach(go);
            var h = go.AddComponent<HospitalLevel>();
            h.hospital = group;
            drops[i] = h;
        }
        return (group, drops);
    }

    /// <summary>Flames at points of a building: flickering orange blocks until the fire effect replaces them.</summary>
    public static GameObject Fire(Transform parent, string name, IReadOnlyList<Vector3> points)
    {
        var group = MissionLook.Node(parent, name, Vector3.Zero);
        for (int i = 0; i < points.Count; i++)
        {
            var f = MissionLook.Part(group.transform, PrimitiveType.Sphere, $"Flame{i + 1}", points[i], new Vector3(2.4f, 3.2f, 2.4f), MissionLook.Glow(MissionLook.Fire));
            var pulse = f.AddComponent<MarkerPulse>();
            pulse.amount = 0.25f;
            pulse.speed = 11f + i;
        }
        return group;
    }

    /// <summary>
    /// A finder that rides on the hero (parented there by the level scene) and is on only while its level's root
    /// is: a small trigger round the hero's body on the mission layer.
    /// </summary>
    public static T Finder<T>(GameObject root, string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        MissionLook.Trigger(go, FinderRadius);
        var attach = root.GetComponent<LevelAttachment>() ?? root.AddComponent<LevelAttachment>();
        attach.parts = [.. attach.parts, go];
        return go.AddComponent<T>();
    }

    /// <summary>The citizen carried from pick-up to delivery, across the hero's shoulders.</summary>
    public static GameObject Carried(Transform finder, int look = 3)
    {
        var go = new GameObject("Injured");
        go.transform.SetParent(finder, false);
        var puppet = PuppetBuilder.Build(PuppetLook.Civilian(look));
        puppet.transform.SetParent(go.transform, false);
        puppet.transform.localPosition = new Vector3(-0.8f, 0.75f, 0f);
        puppet.transform.localRotation = Quaternion.Euler(0f, 0f, -90f);
        puppet.transform.localScale = new Vector3(0.85f, 0.85f, 0.85f);
        go.SetActive(false);
        return go;
    }
}
