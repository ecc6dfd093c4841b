/*
 * Builds the hero from its template in a small scene and checks its speeds, flight, strikes,
 * published values and camera. World joins a runtime to a scripted pad, and Flat adds a wide
 * floor. A test sets inputs on the pad, steps the world in frames of 1/60 second and reads the
 * hero's components, usually after a few frames in which the hero settles on the ground.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class HeroTemplateTests
{
    private sealed class World : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
        public readonly ScriptedInputSource Pad = new();
        public HeroRefs Hero = null!;

        /// <summary>
        /// The pad is connected before the scene loads. Inside the load, build runs before hero, so
        /// the ground is there when the hero is placed; Hero is null until then.
        /// </summary>
        public World(Action<Scene> build, Func<HeroRefs> hero)
        {
            Rt.GetSystem<InputSystem>().AddSource(Pad);
            Rt.Scenes.LoadNow(new SceneDefinition(90, "HeroTest", s => { build(s); Hero = hero(); }));
        }

        public void Step(int frames) { for (int i = 0; i < frames; i++) Rt.Tick(1f / 60f); }

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// The floor is one unit thick with its centre at -0.5, so its top lies at height 0 and feet at
    /// zero stand on it.
    /// </summary>
    private static World Flat(Vector3 feet, float yaw = 0f) => new(_ =>
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }, () => HeroTemplate.Build(feet, yaw, new GameObject("Main Camera") { tag = "MainCamera" }));

    [Theory]
    [InlineData(false, false, PuppetClips.WalkSpeed)]
    [InlineData(true, false, PuppetClips.RunSpeed)]
    [InlineData(true, true, PuppetClips.SprintSpeed)]
    public void Walk_run_and_sprint_move_the_hero_at_the_speed_of_their_clips(bool run, bool sprint, float speed)
    {
        using var w = Flat(Vector3.Zero);
        w.Step(30);
        w.Pad.SetAxis("Vertical", 1f);
        if (run) w.Pad.Hold("Run");
        if (sprint) w.Pad.Hold("Sprint");
        // A second and a half to reach full speed before measuring.
        w.Step(90);
        var z0 = w.Hero.Player.transform.position.Z;
        // Sixty frames are one second, so the distance covered equals the speed in units per
        // second.
        w.Step(60);
        float measured = w.Hero.Player.transform.position.Z - z0;
        Assert.InRange(measured, speed * 0.95f, speed * 1.05f);
        Assert.True(w.Hero.Moving.IsGrounded());
    }

    [Fact]
    public void Flight_speed_levels_off_at_thrust_over_the_flying_drag_and_the_drag_goes_on_landing()
    {
        using var w = Flat(new Vector3(0f, 40f, 0f));
        w.Step(2);
        w.Pad.Press("Fly");
        w.Step(2);
        w.Pad.SetAxis("Vertical", 1f);
        w.Step(240);
        // Drag grows with speed, so the hero stops gaining when drag times speed equals the thrust
        // of 400; a drag of 8 would give 50.
        float top = 400f / w.Hero.Flying.flyingDrag;
        Assert.InRange(w.Hero.Body.velocity.Z, top * 0.9f, top * 1.02f);
        w.Pad.SetAxis("Vertical", 0f);
        // The second press ends the flight that the first one began.
        w.Pad.Press("Fly");
        w.Step(2);
        Assert.Equal(0f, w.Hero.Body.drag);
    }

    [Theory]
    [InlineData(KeyCode.K)]
    [InlineData(KeyCode.P)]
    public void Kick_and_punch_open_their_strike_window_during_the_clip_and_close_it(KeyCode key)
    {
        using var w = Flat(Vector3.Zero);
        w.Step(30);
        w.Pad.PressKey(key);
        bool opened = false, closedAfter = false;
        for (int i = 0; i < 60; i++)
        {
            w.Step(1);
            // These flags are static, so they belong to no particular hero.
            bool open = key == KeyCode.K ? MovingBehaviour.IsFightKick : MovingBehaviour.IsFight;
            opened |= open;
            // True only in a frame where the window is shut after having been open, so a strike
            // that never opens it fails too. The loop allows one second for both.
            closedAfter = opened && !open;
            if (closedAfter) break;
        }
        Assert.True(opened);
        Assert.True(closedAfter);
    }

    [Fact]
    public void The_hero_publishes_its_trace_values()
    {
        using var w = Flat(Vector3.Zero);
        w.Step(2);
        foreach (var name in new[] { "player.position", "player.velocity", "player.yaw", "player.behaviour", "player.grounded",
                     "player.fly", "player.aim", "camera.position", "camera.fov", "rope.enabled", "rope.target" })
            Assert.True(w.Rt.Probes.Has(name), name);
        Assert.Equal("MovingBehaviour", w.Rt.Probes.Read("player.behaviour"));
        Assert.True((bool)w.Rt.Probes.Read("player.grounded")!);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void Turning_beside_a_building_the_camera_is_inside_it_in_no_frame(float turn)
    {
        // A tall block whose wall is 1.2 units beside the hero; the view turns round and round past it.
        using var w = new World(_ =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            var block = new GameObject("Block");
            block.transform.position = new Vector3(9.2f, 15f, 0f);
            block.AddComponent<BoxCollider>().size = new Vector3(16f, 30f, 16f);
        }, () => HeroTemplate.Build(new Vector3(0f, 0f, 0f), 0f, new GameObject("Main Camera") { tag = "MainCamera" }));
        w.Step(30);
        // Reused in each frame; a query reports at most eight colliders.
        var hits = new Collider[8];
        w.Pad.SetAxis("Mouse X", turn);
        for (int frame = 0; frame < 600; frame++)
        {
            // The view tilts one way for a second and back for the next, so the turn passes the
            // wall at changing heights.
            w.Pad.SetAxis("Mouse Y", frame % 120 < 60 ? 0.2f : -0.2f);
            w.Step(1);
            var at = w.Hero.CameraObject.transform.position;
            // A small sphere round the camera finds solid colliders only. Those with a rigidbody,
            // as the hero has, are allowed; the ground and the block have none.
            int n = Physics.OverlapSphereNonAlloc(at, 0.05f, hits, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
                Assert.True(hits[i].attachedRigidbody is not null, $"frame {frame}: camera at {at} is inside {hits[i].name} (yaw {w.Hero.Orbit.AngleH})");
        }
    }
}
