/*
 * Walks agents over the fixture's grid at a fixed time step and checks where they go, how fast,
 * and what they do with their path. The usual course is to make the runtime, place an agent, set a
 * destination and tick, reading position, velocity and path between ticks. NavigationSystem's
 * counters show how much searching that cost. FollowTarget and Rounds are components that steer
 * agents from inside the ticks, one after a moving target and one round a list of way-points.
 */
namespace TarvelHero.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_walks_round_a_building_to_a_way_point_and_brakes_only_when_asked(bool braking)
    {
        var (rt, _) = NavFixture.Make();
        // Disposes the runtime when the test ends, also when an assertion throws.
        using var _ = rt;
        var agent = NavFixture.Agent(new Vector3(0.5f, 0, -12));
        agent.autoBraking = braking;
        agent.stoppingDistance = braking ? 0.5f : 0f;
        var goal = new Vector3(-0.5f, 0, 12);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.pathCorners.Count > 2); // not straight through the building

        // A negative arrival speed means not arrived yet; it also keeps the loop going, for at
        // most 20 seconds of game time.
        float arrivalSpeed = -1f, topSpeed = 0f;
        bool faced = false;
        for (int f = 0; f < 60 * 20 && arrivalSpeed < 0f; f++)
        {
            rt.Tick(Dt);
            var p = agent.transform.position;
            Assert.False(NavFixture.InsideBuilding(p), $"frame {f}: {p} is inside the building");
            Assert.Equal(0f, p.Y);
            float v = agent.velocity.magnitude;
            topSpeed = MathF.Max(topSpeed, v);
            // A dot product above 0.95 is within about 18 degrees of the motion. The speed test
            // keeps the division away from zero and ignores slow stretches.
            if (v > 3f && Vector3.Dot(agent.transform.forward, agent.velocity / v) > 0.95f) faced = true;
            // The two modes end differently. A braking agent comes to rest inside its stopping
            // distance and keeps its path, whereas one that does not brake drops the path on
            // reaching the goal while still moving.
            bool arrived = braking ? v < 1e-3f && agent.remainingDistance <= agent.stoppingDistance + 1e-3f : !agent.hasPath;
            if (f > 10 && arrived) arrivalSpeed = v;
        }
        Assert.True(arrivalSpeed >= 0f, "the agent never arrived");
        Assert.Equal(3.5f, topSpeed, 2);
        Assert.True(faced, "the agent never turned to face its motion");
        float end = Vector3.Distance(agent.transform.position, goal);
        if (braking)
        {
            Assert.InRange(end, 0.3f, 0.5f + 1e-3f); // at rest within the stopping distance, not before it
            Assert.True(agent.hasPath);
        }
        else
        {
            Assert.True(end < 0.05f);
            // Close to the full speed of 3.5, so it did not slow down for the goal.
            Assert.True(arrivalSpeed > 3.4f, $"arrived at {arrivalSpeed}");
        }
    }

    [Fact]
    public void The_remaining_distance_is_the_way_along_the_path_and_shrinks_as_the_agent_walks()
    {
        var (rt, _) = NavFixture.Make();
        using var _ = rt;
        var agent = NavFixture.Agent(new Vector3(0, 0, -12));
        agent.SetDestination(new Vector3(0, 0, 12));
        float first = agent.remainingDistance;
        // Round bare corners at 5 the way is about 8.6 + 10 + 8.6 = 27.2 against 24 straight, and
        // the agent radius makes it longer still.
        Assert.True(first > 24f + 1f, $"{first} is no longer than the straight line through the building");
        float path = 0f;
        for (int i = 1; i < agent.pathCorners.Count; i++) path += Vector3.Distance(agent.pathCorners[i - 1], agent.pathCorners[i]);
        Assert.Equal(path, first, 3);

        float last = first, walked = 0f;
        var prev = agent.transform.position;
        // Two seconds at no more than 3.5 units/s is at most 7, short of the first corner some 8.6
        // away, so the whole walk is on one straight leg.
        for (int f = 0; f < 120; f++)
        {
            rt.Tick(Dt);
            var p = agent.transform.position;
            walked += Vector3.Distance(prev, p);
            prev = p;
            float r = agent.remainingDistance;
            Assert.True(r <= last + 1e-4f, $"frame {f}: {r} after {last}");
            last = r;
        }
        Assert.Equal(first - walked, last, 1);
    }

    [Fact]
    public void A_destination_off_the_grid_or_inside_a_building_becomes_the_nearest_walkable_point()
    {
        var (rt, nav) = NavFixture.Make();
        using var _ = rt;
        var agent = NavFixture.Agent(new Vector3(10, 0, 10));
        // The goal is 25 beyond the edge of the area at Z 20 and 3 above the ground; both are
        // pulled in, while X stays near 10.
        Assert.True(agent.SetDestination(new Vector3(10, 3, 45)));
        Assert.InRange(agent.destination.Z, 19.5f, 20f);
        Assert.Equal(10f, agent.destination.X, 0);
        Assert.Equal(0f, agent.destination.Y);
        for (int f = 0; f < 600 && agent.hasPath; f++) rt.Tick(Dt);
        Assert.InRange(agent.transform.position.Z, 19.5f, 20f);

        // Into the building: it stops at the nearest wall, kept clear by the agent radius.
        agent.SetDestination(new Vector3(1, 0, 4));
        var d = agent.destination;
        Assert.False(NavFixture.InsideBuilding(d));
        // The goal is 1 from the wall at Z 5 but 4 from the one at X 5, so it moves out along Z
        // and keeps its X.
        Assert.InRange(d.Z, 5.25f, 6f);
        Assert.InRange(d.X, 0.5f, 1.5f);
        // Asking the grid directly must give the very same point as SetDestination chose.
        Assert.True(nav.Grid!.SamplePosition(new Vector3(1, 0, 4), 3f, out var hit));
        Assert.Equal(d, hit);
    }

    [Fact]
    public void A_disabled_agent_stands_keeps_no_path_and_takes_no_destination()
    {
        var (rt, _) = NavFixture.Make();
        using var _ = rt;
        var agent = NavFixture.Agent(new Vector3(-12, 0, -12));
        agent.SetDestination(new Vector3(12, 0, -12));
        // Half a second of walking first, so that there is a speed and a path to lose.
        for (int f = 0; f < 30; f++) rt.Tick(Dt);
        agent.enabled = false;
        var stood = agent.transform.position;
        // Read before any tick: disabling clears path and velocity at once.
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.False(agent.SetDestination(new Vector3(12, 0, 12)));
        for (int f = 0; f < 60; f++) rt.Tick(Dt);
        Assert.Equal(stood, agent.transform.position);
        // Infinity while disabled, but 0 once enabled again without a path, so a check for a small
        // remaining distance passes only in the second case.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);

        agent.enabled = true;
        // Enabling does not bring the old destination back; the agent stays where it stood.
        rt.Tick(Dt);
        Assert.Equal(stood, agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void An_agent_with_a_base_offset_walks_that_high_above_the_ground_and_a_move_nudges_it_sideways_keeping_its_path()
    {
        var (rt, _) = NavFixture.Make();
        using var _ = rt;
        // Starts 3 up, so the height of 0.9 checked below has to come from the ground plus the
        // offset and not from the start.
        var agent = NavFixture.Agent(new Vector3(-12, 3, -12));
        agent.baseOffset = 0.9f;
        agent.SetDestination(new Vector3(12, 0, -12));
        for (int f = 0; f < 30; f++) rt.Tick(Dt);
        var p = agent.transform.position;
        Assert.Equal(0.9f, p.Y, 4);
        var corners = agent.pathCorners.Count;
        // The walk runs along Z -12, so a change in Z can only come from this nudge. The 5 upwards
        // must have no effect.
        agent.Move(new Vector3(0f, 5f, 0.4f));
        // With no speed of its own, the agent's position after 60 more ticks shows the nudge
        // alone.
        agent.speed = 0f;
        for (int f = 0; f < 60; f++) rt.Tick(Dt);
        var q = agent.transform.position;
        Assert.Equal(p.Z + 0.4f, q.Z, 3);   // once, and along the ground only
        Assert.Equal(0.9f, q.Y, 4);
        Assert.True(agent.hasPath);
        Assert.Equal(corners, agent.pathCorners.Count);
    }

    [Fact]
    public void Speed_zero_stops_the_agent_at_once_and_stopping_keeps_the_path()
    {
        var (rt, _) = NavFixture.Make();
        using var _ = rt;
        var agent = NavFixture.Agent(new Vector3(-12, 0, -12));
        agent.SetDestination(new Vector3(12, 0, -12));
        for (int f = 0; f < 60; f++) rt.Tick(Dt);
        agent.speed = 0f;
        // One tick lets the new speed take effect; the next must leave the position exactly as it
        // was.
        rt.Tick(Dt);
        var p = agent.transform.position;
        rt.Tick(Dt);
        Assert.Equal(p, agent.transform.position);
        Assert.True(agent.hasPath);

        // The speed is given back first, so that only isStopped holds the agent in place.
        agent.speed = 3.5f;
        agent.isStopped = true;
        for (int f = 0; f < 60; f++) rt.Tick(Dt);
        p = agent.transform.position;
        rt.Tick(Dt);
        Assert.Equal(p, agent.transform.position);
        agent.isStopped = false;
        // No new destination is set: the agent finishes the path it kept through both stops.
        for (int f = 0; f < 600 && agent.hasPath; f++) rt.Tick(Dt);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(12, 0, -12)) < 0.05f);
    }

    [Fact]
    public void Chasing_a_moving_target_every_frame_seldom_searches_the_grid()
    {
        var (rt, nav) = NavFixture.Make();
        using var _ = rt;
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++) agents.Add(NavFixture.Agent(new Vector3(-15 + i, 0, -15)));
        var chaser = new GameObject("Target").AddComponent<FollowTarget>();
        chaser.agents = agents;
        // In 20 seconds the target covers 0.15 * 20 = 3 radians, almost half a circle. It moves at
        // 11 * 0.15 = 1.65 units/s, slower than the agents' 3.5, so they can catch up.
        for (int f = 0; f < 1200; f++) rt.Tick(Dt);
        // The target circles the building; agents keep up with it round the corners.
        foreach (var a in agents)
        {
            Assert.True(Vector3.Distance(a.transform.position, chaser.target) < 3f, $"{a.transform.position} left behind {chaser.target}");
            Assert.False(NavFixture.InsideBuilding(a.transform.position));
        }
        // Ten agents over 1200 frames make 12000 changes, so fewer than one in ten may lead to a
        // search.
        Assert.True(nav.Pathfinder!.Queries < 1200, $"{nav.Pathfinder.Queries} searches for 12000 destination changes");
    }

    [Fact]
    public void A_deferred_replan_past_the_frame_budget_goes_on_over_frames_and_yields_to_plans_made_meanwhile()
    {
        var (rt, nav) = NavFixture.Make();
        using var _ = rt;
        // So few cells a frame that a way round the building cannot be searched in one tick.
        nav.ReplanBudgetCells = 4;
        var walker = NavFixture.Agent(new Vector3(0.5f, 0, -12));
        var other = NavFixture.Agent(new Vector3(15, 0, -15));
        Assert.True(walker.SetDestination(new Vector3(-0.5f, 0, 12)));

        // Slides the goal along the far side, in sight of the path's last corner: the end moves at once and the
        // way round is looked at again later, within the budget.
        Vector3 Queue()
        {
            long before = nav.DeferredReplans;
            // Moves the goal by 0.5 at a time until a re-plan is waiting. The limit on X ends the
            // loop if none is ever queued, and the next assertion then fails.
            var at = walker.destination;
            while (nav.PendingReplans == 0 && at.X < 15f) walker.SetDestination(at += new Vector3(0.5f, 0, 0));
            Assert.Equal(1, nav.PendingReplans);
            // DeferredReplans counts the finished ones, so queueing must leave it alone; Run
            // relies on that to see the end.
            Assert.Equal(before, nav.DeferredReplans);
            return at;
        }

        // Frames until the re-plan is done, each within the budget unless someone plans at once.
        int Run(Action<int>? during = null)
        {
            long before = nav.DeferredReplans;
            for (int f = 1; f < 600; f++)
            {
                // Splits the cells searched in a frame between the callback and the tick. With 100
                // before, 160 after the callback and 164 after the tick, 60 belong to the callback
                // and 164 - 100 - 60 = 4 to the budget.
                long expanded = nav.Pathfinder!.TotalExpanded;
                during?.Invoke(f);
                long own = nav.Pathfinder.TotalExpanded - expanded;
                rt.Tick(Dt);
                Assert.InRange(nav.Pathfinder.TotalExpanded - expanded - own, 0, nav.ReplanBudgetCells);
                if (nav.DeferredReplans > before) return f;
            }
            throw new Xunit.Sdk.XunitException("the re-plan never finished");
        }

        void AssertRoundTheBuilding(NavMeshAgent a, Vector3 goal)
        {
            var c = a.pathCorners;
            Assert.True(Vector3.Distance(c[^1], goal) < 0.5f, $"the path ends at {c[^1]}, not {goal}");
            // Samples each leg at steps of a twentieth, since corners outside the building do not
            // prove that the line between them is.
            for (int i = 1; i < c.Count; i++)
                for (float t = 0f; t <= 1f; t += 0.05f)
                    Assert.False(NavFixture.InsideBuilding(Vector3.Lerp(c[i - 1], c[i], t)), $"leg {i} crosses the building");
        }

        var goal = Queue();
        int frames = Run();
        Assert.True(frames > 2, $"done in {frames} frames: the search was not spread");
        AssertRoundTheBuilding(walker, goal);

        // Another agent's immediate plan takes the finder: the re-plan starts again and still finishes.
        walker.Warp(new Vector3(0.5f, 0, -12));
        Assert.True(walker.SetDestination(new Vector3(-0.5f, 0, 12)));
        goal = Queue();
        // By frame 2 the re-plan has had one tick of searching and is still under way, so the
        // other agent's plan interrupts it.
        int restarted = Run(f => { if (f == 2) Assert.True(other.SetDestination(new Vector3(-15, 0, 15))); });
        Assert.True(restarted > frames, $"{restarted} frames with a restart against {frames} without");
        AssertRoundTheBuilding(walker, goal);

        // The walker warped meanwhile, which drops its path without a search: the older re-plan is dropped when it ends.
        walker.Warp(new Vector3(0.5f, 0, -12));
        Assert.True(walker.SetDestination(new Vector3(-0.5f, 0, 12)));
        Queue();
        // Run throws unless the counter rises, so a dropped re-plan still has to count as
        // finished. Its result must not give the warped walker a path again.
        Run(f => { if (f == 2) Assert.True(walker.Warp(new Vector3(-15, 0, -12))); });
        Assert.False(walker.hasPath);
    }

    /// <summary>
    /// Gives each agent a new destination in every frame, the load that the chasing test measures.
    /// </summary>
    public sealed class FollowTarget : Behaviour
    {
        public List<NavMeshAgent> agents = new();
        public Vector3 target;

        public override void Update()
        {
            float a = Time.time * 0.15f;
            // A radius of 11 keeps the target clear of the building, whose corners are about 7.1
            // from the centre.
            target = new Vector3(MathF.Cos(a) * 11f, 0, MathF.Sin(a) * 11f);
            foreach (var agent in agents) agent.destination = target;
        }
    }
}

public class NavWayPointTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Drives round way-points the way the city's vehicles do: the next one once the last is near.</summary>
    public sealed class Rounds : Behaviour
    {
        public NavMeshAgent agent = null!;
        public Vector3[] points = Array.Empty<Vector3>();
        /// <summary>
        /// next is the index of the point after the one being driven to, and reached counts the
        /// arrivals.
        /// </summary>
        public int next, reached;
        public float slowest = float.PositiveInfinity;

        public override void Start() => Go();

        public override void Update()
        {
            // Leaves out the first 60 frames, in which the agent is still gaining speed from rest.
            if (Time.frameCount > 60) slowest = MathF.Min(slowest, agent.velocity.magnitude);
            // The new destination is set in the same frame, before the old path runs out, so the
            // agent has no reason to stop in between.
            if (agent.remainingDistance < 0.5f) { reached++; Go(); }
        }

        /// <summary>
        /// Sends the agent to the current point and steps the index on, wrapping from the last to
        /// the first: with four points 3 is followed by 0. The list must not be empty.
        /// </summary>
        private void Go()
        {
            agent.SetDestination(points[next]);
            next = (next + 1) % points.Length;
        }
    }

    [Fact]
    public void Without_braking_an_agent_keeps_its_speed_from_one_way_point_to_the_next()
    {
        var (rt, _) = NavFixture.Make();
        using var _ = rt;
        var agent = NavFixture.Agent(new Vector3(-12, 0, -12));
        agent.autoBraking = false;
        agent.angularSpeed = 360f;
        // Start reads agent and points, so both have to be filled in before the first tick.
        var rounds = agent.gameObject.AddComponent<Rounds>();
        rounds.agent = agent;
        rounds.points = new[] { new Vector3(12, 0, -12), new Vector3(12, 0, 12), new Vector3(-12, 0, 12), new Vector3(-12, 0, -12) };
        for (int f = 0; f < 60 * 40; f++) rt.Tick(Dt); // 24-unit legs at 3.5 units/s: about six in 40 s
        Assert.True(rounds.reached >= 5, $"only {rounds.reached} way-points reached");
        Assert.True(rounds.slowest > 3f, $"slowed to {rounds.slowest} at a way-point"); // braking would reach 2.8 at 0.5 out
    }

    [Fact]
    public void The_scene_provider_is_baked_on_load_and_a_scene_without_one_walks_straight()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var nav = rt.GetSystem<NavigationSystem>();
        int asked = 0;
        nav.ObstacleProvider = scene =>
        {
            asked++;
            // Returning null leaves the scene without a grid, which the second half of the test
            // relies on.
            if (scene.name != "Level") return null;
            var r = new NavBakeRequest { Area = NavFixture.Area };
            r.Obstacles.Add(NavFixture.Building);
            return r;
        };
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => { }));
        Assert.NotNull(nav.Grid);
        var agent = NavFixture.Agent(new Vector3(0, 0, -12));
        agent.SetDestination(new Vector3(0, 0, 12));
        Assert.True(agent.pathCorners.Count > 2);

        // Loading the next scene also clears the grid of the one before.
        rt.Scenes.LoadNow(new SceneDefinition(3, "Shop", _ => { }));
        Assert.Null(nav.Grid);
        agent = NavFixture.Agent(new Vector3(0, 0, -12));
        agent.SetDestination(new Vector3(0, 0, 12));
        // Only start and goal: without a grid the path is one straight leg, even where the
        // building stood in the other scene.
        Assert.Equal(2, agent.pathCorners.Count);
        for (int f = 0; f < 600 && agent.hasPath; f++) rt.Tick(Dt);
        Assert.Equal(new Vector3(0, 0, 12), agent.transform.position);
        // One question for each of the two loads; setting destinations and ticking asked for
        // nothing more.
        Assert.Equal(2, asked);
    }
}
