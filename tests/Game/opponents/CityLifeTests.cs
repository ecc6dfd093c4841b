/*
 * Runs the street life of a level: walkers going round their way points, vehicles that halt and
 * yield, and wheels that turn with game time. The helpers put together bare objects with a
 * NavMeshAgent and the component under test, and Frames advances the runtime by fixed steps.
 * Halting is driven by direct calls to OnTriggerEnter and OnTriggerExit, while routes, junctions
 * and wheel turns come out of the frames. The expected positions and angles therefore follow from
 * the speeds set in the helpers and the number of frames run.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class CityLifeTests : IDisposable
{
    private readonly Runtime _rt = new(new RuntimeOptions { LogToConsole = false });

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// runtime and an empty scene, and Dispose shuts that runtime down afterwards.
    /// </summary>
    public CityLifeTests() => _rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => { }));

    public void Dispose() => _rt.Shutdown();

    /// <summary>
    /// With the default step, 60 frames are one second of game time.
    /// </summary>
    private void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) _rt.Tick(dt); }

    private static GameObject[] Points(params Vector3[] at)
    {
        var list = new GameObject[at.Length];
        for (int i = 0; i < at.Length; i++) (list[i] = new GameObject("P" + i)).transform.position = at[i];
        return list;
    }

    private static HumanAIManager Walker(Vector3 at, GameObject[] points)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        go.AddComponent<NavMeshAgent>().speed = 2f;
        var h = go.AddComponent<HumanAIManager>();
        h.Points = points;
        return h;
    }

    private static MovingObjects Vehicle(Vector3 at, float yaw, GameObject[] points, string name = "Car")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // The wheels must be the first four children, because WheelsOn reads children 0 to 3. The
        // front volume is added after them for that reason.
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.transform.SetParent(go.transform, false);
            w.AddComponent<WheelRotation>();
        }
        var front = new GameObject("FrontVolume");
        front.transform.SetParent(go.transform, false);
        front.AddComponent<BoxCollider>().isTrigger = true;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 8f;
        agent.acceleration = 12f;
        var m = go.AddComponent<MovingObjects>();
        m.points = points;
        return m;
    }

    private static Collider Someone(string tag)
    {
        var go = new GameObject(tag) { tag = tag };
        return go.AddComponent<CapsuleCollider>();
    }

    private static bool WheelsOn(MovingObjects v)
    {
        // The result is true when all four wheels are on; a single stopped one makes it false.
        bool on = true;
        for (int i = 0; i < 4; i++) on &= v.transform.GetChild(i).GetComponent<WheelRotation>()!.enabled;
        return on;
    }

    [Fact]
    public void A_walker_visits_its_way_points_in_order_and_starts_again_from_the_first()
    {
        var pts = Points(new Vector3(5f, 0f, 0f), new(5f, 0f, 5f), new(0f, 0f, 5f));
        var h = Walker(Vector3.Zero, pts);
        var visited = new List<int>();
        // Reaching four points takes about 22 units, or 11 seconds at speed 2. The limit of 20
        // seconds ends the loop if the walker gets stuck.
        for (int f = 0; f < 60 * 20 && visited.Count < 5; f++)
        {
            Frames(1);
            // DestPoint is already one ahead of the point being walked to, so one is taken off,
            // with the length added to keep the result from going negative. At the start DestPoint
            // 1 gives (1 + 2) % 3 = 0, and DestPoint 0 gives 2.
            int next = (h.DestPoint + pts.Length - 1) % pts.Length;
            if (visited.Count == 0 || visited[^1] != next) visited.Add(next);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visited);
    }

    [Fact]
    public void A_walker_without_way_points_stands_and_one_with_a_single_point_stays_on_it()
    {
        var none = Walker(new Vector3(3f, 0f, 3f), Array.Empty<GameObject>());
        var one = Walker(new Vector3(-4f, 0f, 0f), Points(new Vector3(-10f, 0f, 0f)));
        // The single point is 6 units away, 3 seconds at speed 2, so the rest of the time shows
        // that the walker stays there. Its index wraps back to 0 each time.
        Frames(60 * 5);
        Assert.Equal(new Vector3(3f, 0f, 3f), none.transform.position);
        Assert.Equal(0, none.DestPoint);
        Assert.True(Vector3.Distance(one.transform.position, new Vector3(-10f, 0f, 0f)) < 0.05f);
        Assert.Equal(0, one.DestPoint);
    }

    [Fact]
    public void A_vehicle_drives_without_braking_and_turns_to_its_next_point_within_half_a_unit()
    {
        var v = Vehicle(Vector3.Zero, 0f, Points(new Vector3(0f, 0f, 20f), new(20f, 0f, 20f)));
        Frames(1);
        Assert.False(v.agent.autoBraking);
        // At speed 8 and acceleration 12 the first 20 units take a little under 3 seconds of these
        // 4. The index has then wrapped past the second point to 0, and X has begun to grow.
        Frames(240);
        // It reached the first point at speed and went on for the second.
        Assert.Equal(0, v.destPoint);
        Assert.True(v.transform.position.X > 1f, $"vehicle at {v.transform.position}");
    }

    [Fact]
    public void The_hero_or_a_fighter_halts_a_vehicle_and_the_first_of_them_to_leave_sends_it_on()
    {
        // The point lies 200 units ahead, so the vehicle cannot arrive during the test and any
        // stop comes from the trigger calls.
        var v = Vehicle(Vector3.Zero, 0f, Points(new Vector3(0f, 0f, 200f)));
        var hero = Someone("Player");
        var fighter = Someone("Enemy");
        var walker = Someone("Untagged");
        Frames(2);

        v.OnTriggerEnter(walker);
        Assert.False(v.Halted);
        Assert.True(v.agent.enabled);

        v.OnTriggerEnter(hero);
        v.OnTriggerEnter(fighter);
        Assert.True(v.Halted);
        Assert.False(v.agent.enabled);
        Assert.False(WheelsOn(v));
        var stopped = v.transform.position;
        Frames(30);
        // Exact equality is intended: a halted vehicle does not roll on, since its agent is
        // disabled.
        Assert.Equal(stopped, v.transform.position);

        v.OnTriggerExit(walker);
        Assert.True(v.Halted);
        v.OnTriggerExit(fighter);   // the hero is still inside: no count is kept
        Assert.False(v.Halted);
        Assert.True(v.agent.enabled);
        Assert.True(WheelsOn(v));
        // Half a second from standstill at acceleration 12 gives about 1.5 units, enough to pass
        // the margin of 1.
        Frames(30);
        Assert.True(v.transform.position.Z > stopped.Z + 1f);
    }

    [Fact]
    public void A_police_man_untagged_as_he_is_halts_a_vehicle_as_a_gangster_does_and_his_leaving_sends_it_on()
    {
        var v = Vehicle(Vector3.Zero, 0f, Points(new Vector3(0f, 0f, 200f)));
        var police = Someone("Untagged");
        // The vehicle has to know him by this component, since an untagged walker does not halt
        // it. It is disabled so that his own behaviour does not run on this bare object.
        police.gameObject.AddComponent<Police_Man>().enabled = false;
        Frames(2);
        v.OnTriggerEnter(police);
        Assert.True(v.Halted);
        Assert.False(v.agent.enabled);
        v.OnTriggerExit(police);
        Assert.False(v.Halted);
        Assert.True(WheelsOn(v));
    }

    [Fact]
    public void A_vehicle_halted_by_a_fighter_that_is_then_removed_drives_on()
    {
        var v = Vehicle(Vector3.Zero, 0f, Points(new Vector3(0f, 0f, 200f)));
        var fighter = Someone("Enemy");
        Frames(2);
        v.OnTriggerEnter(fighter);
        // No OnTriggerExit is called for the removed fighter, so the vehicle must notice by
        // itself, within two frames, that what halted it is gone.
        Component.Destroy(fighter.gameObject);
        Frames(2);
        Assert.False(v.Halted);
        Assert.True(v.agent.enabled);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_wheel_turns_420_degrees_a_second_of_game_time_at_any_frame_rate_and_stands_while_paused(int fps)
    {
        var wheel = new GameObject("Wheel").AddComponent<WheelRotation>();
        Frames(fps, 1f / fps);
        var turned = wheel.transform.rotation;
        // A rotation and its negated quaternion are the same turn, hence the absolute value. A dot
        // product of 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, Quaternion.Euler(60f, 0f, 0f))) > 0.9999f, $"turned {turned.eulerAngles}");   // 420 = 360 + 60
        Time.timeScale = 0f;
        Frames(30, 1f / fps);
        // Time scale is static, so it is restored before the assertion, which could otherwise
        // throw and leave time stopped.
        Time.timeScale = 1f;
        Assert.Equal(turned, wheel.transform.rotation);
    }

    [Fact]
    public void An_unseen_wheel_stands_and_makes_up_its_whole_turn_when_it_is_next_seen()
    {
        var wheel = new GameObject("Wheel").AddComponent<WheelRotation>();
        // The cube gives the wheel something to be seen by; the camera starts 10 units in front,
        // looking at it.
        Primitives.CreateObject(PrimitiveType.Cube, "Tyre").transform.SetParent(wheel.transform, false);
        var eye = new GameObject("Eye").AddComponent<Camera>();
        eye.transform.SetPositionAndRotation(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        Frames(2);
        eye.transform.rotation = Quaternion.Euler(0f, 180f, 0f);   // looking away
        Frames(3);
        // The rotation is noted three frames after the camera turned away, when the wheel has
        // already stopped being updated.
        var away = wheel.transform.rotation;
        Frames(60);
        Assert.Equal(away, wheel.transform.rotation);
        eye.transform.rotation = Quaternion.Identity;
        Frames(3);
        // Seen again, it stands where 68 frames of 7 degrees put it: 476, a full turn and 116.
        var turned = wheel.transform.rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(turned, Quaternion.Euler(116f, 0f, 0f))) > 0.9999f, $"turned {turned.eulerAngles}");
    }

    [Fact]
    public void Two_vehicles_never_share_a_junction_and_a_follower_waits_behind_a_halted_one()
    {
        // The junction covers -5 to 5 on both axes, the same square the loop checks. Both vehicles
        // start 7 units from its edge with equal speed, so without yielding they would enter
        // together.
        OpponentsSystem.Current.Traffic.SetJunctions([new Rect(-5f, -5f, 10f, 10f)]);
        var north = Vehicle(new Vector3(2f, 0f, -12f), 0f, Points(new Vector3(2f, 0f, 100f)), "North");
        var east = Vehicle(new Vector3(-12f, 0f, -2f), 90f, Points(new Vector3(100f, 0f, -2f)), "East");
        bool both = false;
        for (int f = 0; f < 480; f++)
        {
            Frames(1);
            bool a = Math.Abs(north.transform.position.X) <= 5f && Math.Abs(north.transform.position.Z) <= 5f;
            bool b = Math.Abs(east.transform.position.X) <= 5f && Math.Abs(east.transform.position.Z) <= 5f;
            both |= a && b;
        }
        Assert.False(both);
        // Both must also have come through, or two vehicles standing still outside the junction
        // would satisfy the check above.
        Assert.True(north.transform.position.Z > 20f && east.transform.position.X > 20f, $"north at {north.transform.position}, east at {east.transform.position}");

        var lead = Vehicle(new Vector3(40f, 0f, 0f), 0f, Points(new Vector3(40f, 0f, 300f)), "Lead");
        var follower = Vehicle(new Vector3(40f, 0f, -12f), 0f, Points(new Vector3(40f, 0f, 300f)), "Follower");
        Frames(2);
        lead.OnTriggerEnter(Someone("Player"));
        // In two seconds a free follower would cover about 13 units, more than the 12 between
        // them, so a remaining gap above 4.5 means that it held back.
        Frames(120);
        float gap = lead.transform.position.Z - follower.transform.position.Z;
        Assert.True(gap > 4.5f, $"gap {gap}");
        Assert.True(follower.Yielding);
    }
}
