/*
 * Checks how the behaviour manager hands control between walking, flying and aiming, what it does
 * when no behaviour is active, and how stick and sprint input reach its movement queries and the
 * camera's field of view. The tests drive a HeroRig through scripted input or call the manager
 * directly, then compare the current behaviour by its code or by the "player.behaviour" probe.
 * Behaviours register and unregister by the code of their type, and control falls back to the
 * default, MovingBehaviour, once the holder lets go.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class BehaviourManagerTests
{
    /// <summary>
    /// The code is derived from the type alone, so a test can name a behaviour without holding its
    /// instance.
    /// </summary>
    private static int Code<T>() => GenericBehaviourControll.CodeOf(typeof(T));

    [Fact]
    public void Ground_locomotion_is_the_default_and_aiming_blocks_a_flight_toggle()
    {
        using var rig = new HeroRig();
        rig.Settle();
        Assert.Equal(Code<MovingBehaviour>(), rig.Manager.DefaultBehaviourCode);
        Assert.Equal("MovingBehaviour", rig.Rt.Probes.Read("player.behaviour"));

        rig.Pad.Hold("Aim");
        rig.Step();
        Assert.True(rig.Manager.IsCurrentBehaviour(Code<Aim_Behaviour>()));

        // The toggle is dropped in the same frame.
        rig.Pad.Press("Fly");
        rig.Step();
        Assert.False(rig.Flying.Flying);
        Assert.True(rig.Manager.IsCurrentBehaviour(Code<Aim_Behaviour>()));

        // A second register while aiming holds control is dropped too; releasing gives control back to the default.
        rig.Manager.RegisterBehaviour(Code<FlyingBehaviour>());
        Assert.True(rig.Manager.IsCurrentBehaviour(Code<Aim_Behaviour>()));
        // Flying never got control, so unregistering it must not take control from aiming.
        rig.Manager.UnregisterBehaviour(Code<FlyingBehaviour>());
        Assert.True(rig.Manager.IsCurrentBehaviour(Code<Aim_Behaviour>()));
        rig.Pad.Release("Aim");
        rig.Step();
        Assert.True(rig.Manager.IsCurrentBehaviour(Code<MovingBehaviour>()));
    }

    [Fact]
    public void With_the_current_behaviour_disabled_each_step_switches_gravity_on_and_turns_toward_the_flattened_direction()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Moving.enabled = false;
        // Switched off by hand, so that finding it on after one step proves the manager did it.
        rig.Body.useGravity = false;
        // The height of 5 has to be dropped: left in, the hero would tilt up instead of turning
        // level to yaw 90.
        rig.Manager.SetLastDirection(new Vector3(1f, 5f, 0f));
        rig.Step();
        Assert.True(rig.Body.useGravity);
        Assert.Equal(0f, rig.Manager.LastDirection.Y);
        Assert.Equal("none", rig.Rt.Probes.Read("player.behaviour"));
        rig.Step(150);
        // Facing +X: yaw 90.
        Assert.InRange(rig.Hero.transform.eulerAngles.Y, 89f, 91f);
        Assert.InRange(Math.Abs(rig.Hero.transform.eulerAngles.X % 360f), 0f, 0.01f);
    }

    [Fact]
    public void Repositioning_with_no_last_direction_leaves_the_facing_alone()
    {
        using var rig = new HeroRig();
        rig.Settle();
        // Last direction is still zero here, so there is nothing to turn toward and the yaw of 40
        // has to stay.
        rig.Hero.GetComponent<Rigidbody>()!.rotation = Quaternion.Euler(0f, 40f, 0f);
        rig.Moving.enabled = false;
        rig.Step(20);
        Assert.InRange(rig.Hero.transform.eulerAngles.Y, 39.9f, 40.1f);
    }

    [Theory]
    [InlineData(0.09f, 0.09f, false)]
    [InlineData(0.11f, 0f, true)]
    [InlineData(0f, -0.11f, true)]
    [InlineData(0.1f, 0f, true)]   // the float nearest 0.1 lies above the double 0.1
    [InlineData(0f, 0.099999994f, false)]
    public void The_stick_counts_as_moving_only_beyond_a_tenth(float h, float v, bool moving)
    {
        using var rig = new HeroRig();
        rig.Pad.SetAxis("Horizontal", h);
        rig.Pad.SetAxis("Vertical", v);
        rig.Step(2);
        Assert.Equal(moving, rig.Manager.IsMoving());
        // The float is widened to double for this comparison. With 0.1f as the limit, the row with
        // exactly 0.1f would expect false here.
        Assert.Equal(Math.Abs(h) > 0.1 , rig.Manager.IsHorizontalMoving());
    }

    [Theory]
    [InlineData(true, 1f, false, 100f)]
    [InlineData(true, 0f, false, 60f)]   // sprint held without moving: normal view
    [InlineData(false, 1f, false, 60f)]
    [InlineData(true, 1f, true, 60f)]    // aiming forbids sprinting
    public void Sprinting_asks_the_camera_for_the_sprint_field_of_view(bool sprint, float v, bool aim, float targetFov)
    {
        using var rig = new HeroRig();
        rig.Settle();
        if (sprint) rig.Pad.Hold("Sprint");
        if (aim) rig.Pad.Hold("Aim");
        rig.Pad.SetAxis("Vertical", v);
        rig.Step(2);
        Assert.Equal(targetFov, rig.Orbit.TargetFOV);
        Assert.Equal(targetFov == 100f, rig.Manager.isSprinting());
    }

    [Fact]
    public void The_field_of_view_moves_toward_the_sprint_value_and_back_by_the_frame_time_per_frame()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.Hold("Sprint");
        rig.Pad.SetAxis("Vertical", 1f);
        // The field of view covers a share of Dt, 2 percent, of the remaining gap per frame. After
        // 120 frames about 9 percent of the 40 degrees is left, roughly 96, so it nears 100
        // without reaching it.
        rig.Step(120);
        float raised = rig.Camera.fieldOfView;
        Assert.InRange(raised, 80f, 99f);

        rig.Pad.Release("Sprint");
        rig.Step();
        // One step back by the same rule: from 96 it would go to 96 - 36 * 0.02 = 95.28.
        float expected = raised + (60f - raised) * HeroRig.Dt;
        Assert.Equal(expected, rig.Camera.fieldOfView, 3);
        rig.Step(60);
        Assert.InRange(rig.Camera.fieldOfView, 60.5f, raised - 5f);
        Assert.Equal(rig.Camera.fieldOfView, (float)rig.Rt.Probes.Read("camera.fov")!);
    }
}
