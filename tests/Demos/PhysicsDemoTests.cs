/*
 * Drives the physics demo scene headless, with scripted input, and judges it by where things end
 * up. The nested Demo class loads the scene, adds the input source and reads the player's position
 * and the number of arrived agents from named probes. On top of it the tests cover walking into a
 * wall, steering by the camera, jumping, and agents finding their way on the baked grid. Each test
 * builds its own Demo and disposes it, so none inherits another's state.
 */
namespace TarvelHero.Demos.Tests;

public class PhysicsDemoTests
{
    private const float Dt = 1f / 60f;

    private sealed class Demo : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
        public readonly ScriptedInputSource Keys = new();

        public Demo()
        {
            Rt.Scenes.LoadNow(new SceneDefinition(-1, "Demo:physics", PhysicsDemo.Build));
            Input.System.AddSource(Keys);
        }

        /// <summary>
        /// The probes return plain objects and the casts unbox them, so each probe must hold
        /// exactly this type; an agent count stored as a long would throw.
        /// </summary>
        public Vector3 Player => (Vector3)Rt.Probes.Read("demo.player")!;
        public int AgentsArrived => (int)Rt.Probes.Read("demo.agents")!;
        public DemoPlayer Controller => GameObject.Find("Player")!.GetComponent<DemoPlayer>()!;

        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Tick(Dt); }

        public void Dispose() => Rt.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_forward_walks_on_the_ground_and_stops_at_a_thin_wall(bool sprint)
    {
        using var demo = new Demo();
        var start = PhysicsDemo.PlayerStart;
        const float wallZ = -1f, thickness = 0.2f;
        // The wall is thin on purpose: a sprint of 9 units a second covers 0.15 in a frame, close
        // to the full thickness of 0.2, which makes this a hard case for collision.
        var wall = new GameObject("TestWall");
        wall.transform.position = new Vector3(start.X, 1.5f, wallZ);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 3f, thickness);

        demo.Keys.SetAxis("Vertical", 1f);
        if (sprint) demo.Keys.Hold("Sprint");
        float lowest = float.MaxValue, zAfterHalfSecond = 0f;
        for (int f = 1; f <= 240; f++)
        {
            demo.Frames(1);
            var p = demo.Player;
            lowest = MathF.Min(lowest, p.Y);
            if (f == 30) zAfterHalfSecond = p.Z;
            Assert.True(p.Z < wallZ, $"frame {f}: the capsule went through the wall, at {p}");
        }
        // The near face lies at -1 - 0.1 = -1.1, and a radius of 0.4 puts the resting centre at
        // -1.5; the range below accepts -1.6 to -1.45.
        var end = demo.Player;
        // Half a second at 5 (walking) or 9 (Shift) units a second, less the short run-up.
        if (sprint) Assert.InRange(zAfterHalfSecond - start.Z, 3.0f, 4.5f);
        else Assert.InRange(zAfterHalfSecond - start.Z, 1.8f, 2.6f);
        Assert.True(lowest > -0.05f, $"sank to {lowest}");
        Assert.True(end.Y < 0.05f, $"climbed to {end.Y}");
        // Stopped against the wall's near face by its radius, not short of it.
        Assert.InRange(end.Z, wallZ - thickness / 2 - 0.4f - 0.1f, wallZ - thickness / 2 - 0.4f + 0.05f);
        Assert.InRange(end.X, start.X - 0.1f, start.X + 0.1f);
    }

    [Fact]
    public void The_stick_steers_relative_to_the_camera_after_it_swung_round()
    {
        using var demo = new Demo();
        var body = GameObject.Find("Player")!.GetComponent<Rigidbody>()!;
        body.position = new Vector3(0f, 0f, -18f); // open paving, away from crates and walls
        var cam = GameObject.Find("Main Camera")!.transform;
        demo.Keys.SetAxis("Vertical", 1f);
        // Walking partly sideways is what makes the camera swing round behind the hero.
        demo.Keys.SetAxis("Horizontal", 0.7f);
        demo.Frames(90);
        var look = cam.forward with { Y = 0f };
        look = Vector3.Normalize(look);
        // A dot product under 0.8 means a turn of more than about 37 degrees. Without it the last
        // check could pass even if steering ignored the camera.
        Assert.True(Vector3.Dot(look, Vector3.UnitZ) < 0.8f, $"the camera did not swing: looks along {look}");

        // Straight up on the stick now walks where the camera looks, not along the world's forward.
        demo.Keys.SetAxis("Horizontal", 0f);
        // These ten frames let the hero come round to the new direction before his step is
        // measured.
        demo.Frames(10);
        var from = demo.Player;
        demo.Frames(10);
        var step = demo.Player - from;
        step.Y = 0f;
        var camNow = Vector3.Normalize(cam.forward with { Y = 0f });
        // 0.97 allows about 14 degrees between the step and the view, as the camera may still be
        // drifting.
        Assert.True(Vector3.Dot(Vector3.Normalize(step), camNow) > 0.97f, $"walked {step}, camera looks along {camNow}");
    }

    [Fact]
    public void Jump_lifts_the_grounded_capsule_once_and_it_lands_again()
    {
        using var demo = new Demo();
        // The capsule needs time to settle on the ground, since the resting height is the base for
        // each later measurement.
        demo.Frames(30);
        Assert.True(demo.Controller.grounded);
        float rest = demo.Player.Y;

        demo.Keys.Press("Jump");
        float top = rest;
        int apexFrame = 0;
        for (int f = 1; f <= 120; f++)
        {
            demo.Frames(1);
            float y = demo.Player.Y;
            // The comparison is strict, so apexFrame keeps the first frame at the greatest height.
            if (y > top) { top = y; apexFrame = f; }
            // A second press in the air does nothing: the ground ray finds nothing.
            if (f == 20) { Assert.False(demo.Controller.grounded); demo.Keys.Press("Jump"); }
        }
        Assert.True(top - rest > 1.5f, $"rose only {top - rest}");
        // Together the two bounds allow one jump of 1.5 to 2.6 units; a second push in the air
        // would carry the capsule above the upper one.
        Assert.True(top - rest < 2.6f, $"rose {top - rest}: jumped again in the air");
        Assert.InRange(apexFrame, 10, 50);
        Assert.True(demo.Controller.grounded);
        Assert.InRange(demo.Player.Y, rest - 0.05f, rest + 0.05f);
    }

    [Fact]
    public void Every_agent_reaches_a_way_point_round_the_buildings()
    {
        using var demo = new Demo();
        var grid = demo.Rt.GetSystem<NavigationSystem>().Grid;
        Assert.NotNull(grid);
        // The grid was baked from the colliders: a building's middle is blocked, the street beside it is open.
        var building = GameObject.Find("Building0")!.transform.position;
        grid.CellOf(building, out int bx, out int bz);
        Assert.False(grid.IsWalkable(bx, bz));
        float b = PhysicsDemo.BlockSpacing;
        // Rounds the building to its nearest block centre and steps half a block along X, into the
        // street between two blocks. With a spacing of 20, a building near (20, 0, 40) gives (30,
        // 0, 40).
        var street = new Vector3(MathF.Round(building.X / b) * b + b / 2, 0f, MathF.Round(building.Z / b) * b);
        grid.CellOf(street, out int sx, out int sz);
        Assert.True(grid.IsWalkable(sx, sz));

        // The next way-point is a street's length away: nobody arrives in the first frame.
        demo.Frames(1);
        Assert.Equal(0, demo.AgentsArrived);
        // The count starts at 1 for the frame already run, and the loop gives up after 1200
        // frames, or 20 seconds.
        int frames = 1;
        while (demo.AgentsArrived < PhysicsDemo.AgentCount && frames < 60 * 20) { demo.Frames(1); frames++; }
        Assert.Equal(PhysicsDemo.AgentCount, demo.AgentsArrived);
        // Agents must also stay at street level, and not arrive by climbing over something or
        // sinking.
        foreach (var a in demo.Rt.GetSystem<NavigationSystem>().Agents)
            Assert.InRange(a.transform.position.Y, -0.05f, 0.05f);
    }
}
