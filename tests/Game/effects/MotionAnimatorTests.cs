/*
 * Checks the components that move, grow or spin an object, then checks that these and the light
 * and water effects all stop when time does. The scenes are stepped in frames of 0.01 s, and the
 * expected positions, scales and angles are rate times elapsed time, adjusted for a parent's
 * rotation or scale where there is one. The pause test compares a text snapshot of every effect
 * before and after a long run of frames at time scale zero.
 */
namespace TarvelHero.Game.Tests;

public class MotionAnimatorTests
{
    [Fact]
    public void Travel_waits_out_its_delay_then_moves_at_constant_velocity_in_world_or_parent_space()
    {
        LightingTravelOverTime world = null!, local = null!;
        using var f = new EffectFixture(() =>
        {
            world = new GameObject("World").AddComponent<LightingTravelOverTime>();
            world.travelDirection = new Vector3(1f, 0f, 0f); world.speed = 2f; world.delay = 2f;
            var parent = new GameObject("Parent");
            parent.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            local = new GameObject("Local").AddComponent<LightingTravelOverTime>();
            // Passing false keeps the local values, so the object starts at the parent's origin
            // and takes on its rotation.
            local.transform.SetParent(parent.transform, false);
            // Speed and delay keep their defaults; the 3 units covered in 3 s below show one unit
            // a second from the start.
            local.travelDirection = new Vector3(1f, 0f, 0f); local.local = true;
        });
        f.Seconds(1.99f);
        Assert.Equal(Vector3.Zero, world.transform.position);
        f.Seconds(1.01f);
        // 3 s in all less the 2 s delay leaves 1 s at speed 2.
        Assert.Equal(2f, world.transform.position.X, 1);
        // Local travel runs along the parent's axes: the parent's +X points along world -Z.
        Assert.Equal(3f, local.transform.localPosition.X, 1);
        Assert.Equal(-3f, local.transform.position.Z, 1);
    }

    [Fact]
    public void Grow_move_and_spin_change_their_object_steadily()
    {
        Particle_GrowOverTime grow = null!;
        Particle_MoveOverTime move = null!, moveWorld = null!;
        ParticleTrailRotat spin = null!;
        using var f = new EffectFixture(() =>
        {
            grow = new GameObject("Grow").AddComponent<Particle_GrowOverTime>();
            grow.growth = new Vector3(1f, 2f, 0f);
            var parent = new GameObject("Parent");
            parent.transform.localScale = new Vector3(2f, 2f, 2f);
            move = new GameObject("Move").AddComponent<Particle_MoveOverTime>();
            move.transform.SetParent(parent.transform, false);
            move.movement = new Vector3(0f, 1f, 0f);
            moveWorld = new GameObject("MoveWorld").AddComponent<Particle_MoveOverTime>();
            moveWorld.transform.SetParent(parent.transform, false);
            moveWorld.movement = new Vector3(0f, 1f, 0f); moveWorld.local = false;
            spin = new GameObject("Spin").AddComponent<ParticleTrailRotat>();
            spin.rotationSpeed = new Vector3(0f, 45f, 0f);
        });
        f.Seconds(2f);
        // Growth adds to the starting scale of 1: 1 + 1 × 2 s = 3 here, and 1 + 2 × 2 s = 5 on Y.
        Assert.Equal(3f, grow.transform.localScale.X, 2);
        Assert.Equal(5f, grow.transform.localScale.Y, 2);
        Assert.Equal(4f, move.transform.position.Y, 2);      // two parent units a second
        // World movement ignores the parent's scale of 2, so 2 s at one unit a second gives 2, not
        // 4.
        Assert.Equal(2f, moveWorld.transform.position.Y, 2);
        Assert.Equal(90f, spin.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Every_effect_stands_still_while_the_game_is_paused()
    {
        Light off = null!, on = null!, flicker = null!, bar = null!;
        Transform travel = null!, grow = null!, move = null!, spin = null!;
        WaterMove water = null!;
        Mesh waves = null!;
        using var f = new EffectFixture(() =>
        {
            off = EffectFixture.LightOn("Off", 1f); off.gameObject.AddComponent<lightingAutoOff>().fadeLimit = 0.5f;
            on = EffectFixture.LightOn("On", 0f); on.gameObject.AddComponent<lightingAutoOn>().fadeLimit = 0.5f;
            flicker = EffectFixture.LightOn("Flicker", 1f); flicker.gameObject.AddComponent<LightingFlicker>();
            bar = EffectFixture.LightOn("Bar", 1f); bar.gameObject.AddComponent<lightColorChanger>().colors = new[] { Color.red, Color.blue, Color.green };
            var t = new GameObject("Travel").AddComponent<LightingTravelOverTime>(); t.travelDirection = Vector3.UnitX; travel = t.transform;
            var g = new GameObject("Grow").AddComponent<Particle_GrowOverTime>(); g.growth = Vector3.One; grow = g.transform;
            var m = new GameObject("Move").AddComponent<Particle_MoveOverTime>(); m.movement = Vector3.UnitY; move = m.transform;
            var s = new GameObject("Spin").AddComponent<ParticleTrailRotat>(); s.rotationSpeed = new Vector3(10f, 20f, 30f); spin = s.transform;
            var w = Primitives.CreateObject(PrimitiveType.Plane, "Water");
            water = w.AddComponent<WaterMove>();
            w.AddComponent<WavesManage>();
            waves = w.GetComponent<MeshFilter>()!.sharedMesh!;
            EffectFixture.CameraAt(new Vector3(0f, 6f, -12f), Vector3.Zero); // the waves roll only while drawn
        });
        // Must come before the frames are stepped: undrawn waves would stand still anyway and
        // prove nothing about the pause.
        f.Drawn();
        f.Seconds(0.75f);
        f.Rt.TimeState.timeScale = 0f;
        // One frame at time scale zero passes first, so the snapshot is taken from a state already
        // paused.
        f.Frames(1);
        var snapshot = Snapshot();
        // 300 frames are 3 s of unscaled time, long enough for an effect that ignored the time
        // scale to show a change.
        f.Frames(300);
        Assert.Equal(snapshot, Snapshot());

        // Formatting to text copies the values at the moment of the call; the captured transforms
        // and lights are live objects and would compare equal to themselves.
        string Snapshot() =>
            $"{off.intensity} {on.intensity} {flicker.intensity} {bar.color} {travel.position} {grow.localScale} {move.position} {spin.rotation} " +
            $"{water.GetComponent<Renderer>()!.sharedMaterial!.mainTextureOffset} {waves.VertexSpan[5]} {waves.VertexSpan[17]}";
    }
}
