/*
 * Checks switching flight on and off, the thrust along the camera view and the body's pose in the
 * air. A test places the hero on the ground or high above it, presses "Fly" in the scripted input,
 * steps frames and reads position, velocity, buttons, colliders and probes. The same button
 * toggles both ways, and the animator's "StartFly" state is entered on take-off and on landing
 * alike. A press while aiming has to leave the whole set of switches untouched.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class FlightTests
{
    [Theory]
    [InlineData(0f, 1f)]      // standing: lifted by PosOffset at once
    [InlineData(4f, 0f)]      // in mid-air: no lift
    public void Switching_flight_on_lifts_only_on_the_ground_and_swaps_controls_and_colliders(float above, float lift)
    {
        using var rig = new HeroRig(heroAt: HeroRig.Standing + new Vector3(0f, above, 0f));
        // On the ground 30 frames let the hero settle; in mid-air a single frame keeps it well
        // clear of the ground test.
        rig.Step(above > 0f ? 1 : 30);
        float before = rig.Hero.transform.position.Y;
        rig.Pad.Press("Fly");
        rig.Step();
        // Compared to one decimal, which leaves room for the slight fall within the frame.
        Assert.Equal(lift, rig.Hero.transform.position.Y - before, 1);
        Assert.True(rig.Flying.Flying);
        Assert.True((bool)rig.Rt.Probes.Read("player.fly")!);
        Assert.Equal("FlyingBehaviour", rig.Rt.Probes.Read("player.behaviour"));
        Assert.False(rig.Body.useGravity);
        Assert.True(rig.FlyButton.activeSelf);
        Assert.False(rig.RunButton.activeSelf);
        Assert.False(rig.RopeButton.activeSelf);
        Assert.All(rig.FlyColliders, c => Assert.True(c.activeSelf));
        rig.Step(2);
        Assert.Equal(1, rig.Count("StartFly"));
        Assert.True(rig.Anim.GetBool("Fly"));
        Assert.False(rig.Anim.GetBool("Grounded"));   // still follows the ground test while flying

        rig.Pad.Press("Fly");
        rig.Step(3);
        Assert.False(rig.Flying.Flying);
        // Landing fires the same trigger as take-off, hence two entries.
        Assert.Equal(2, rig.Count("StartFly"));
        Assert.Equal("MovingBehaviour", rig.Rt.Probes.Read("player.behaviour"));
        Assert.False(rig.FlyButton.activeSelf);
        Assert.True(rig.RunButton.activeSelf);
        Assert.True(rig.RopeButton.activeSelf);
        Assert.All(rig.FlyColliders, c => Assert.False(c.activeSelf));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]     // in mid-air the half-switched flight used to leave gravity off: the hero rose for ever
    public void Fly_pressed_while_aiming_switches_nothing_of_the_flight_on(float above)
    {
        using var rig = new HeroRig(heroAt: HeroRig.Standing + new Vector3(0f, above, 0f));
        rig.FlyButton.SetActive(false);    // as the level shows it on foot
        rig.Pad.Hold("Aim");
        rig.Step(2);
        // Taken before the press, so that both a lift at the switch and a slow rise with gravity
        // left off would show after the 60 frames.
        float before = rig.Hero.transform.position.Y;
        rig.Pad.Press("Fly");
        rig.Step();
        Assert.False(rig.Flying.Flying);
        Assert.False(rig.FlyButton.activeSelf);
        Assert.True(rig.RunButton.activeSelf);
        Assert.True(rig.RopeButton.activeSelf);
        Assert.All(rig.FlyColliders, c => Assert.False(c.activeSelf));
        Assert.True(rig.Body.useGravity);
        Assert.Equal(0, rig.Count("StartFly"));
        rig.Pad.Release("Aim");
        rig.Step(60);
        Assert.True(rig.Hero.transform.position.Y <= before + 0.01f, $"rose from {before} to {rig.Hero.transform.position.Y}");
        rig.Pad.Press("Fly");              // with aiming over, the next press flies
        rig.Step();
        Assert.True(rig.Flying.Flying);
        Assert.True(rig.FlyButton.activeSelf);
    }

    [Fact]
    public void Landing_restores_the_on_foot_pitch_limit_and_never_lifts_the_hero()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.Press("Fly");
        rig.Step(2);
        // Let it sink back to a hover 0.05 above the ground.
        rig.Body.position = HeroRig.Standing + new Vector3(0f, 0.05f, 0f);
        // Without this the speed left from take-off would carry the hero off its hover height.
        rig.Body.velocity = Vector3.Zero;
        rig.Step();
        Assert.Equal(60f, rig.Orbit.TargetMaxVerticalAngle);
        float before = rig.Hero.transform.position.Y;
        rig.Pad.Press("Fly");
        rig.Step();
        Assert.False(rig.Flying.Flying);
        // A lift as on take-off would be 1 unit, far outside this window. The hero may only sink
        // the 0.05 to the ground.
        Assert.InRange(rig.Hero.transform.position.Y - before, -0.05f, 0.01f);
        Assert.Equal(30f, rig.Orbit.TargetMaxVerticalAngle);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0f, 400f)]
    [InlineData(0f, 1f, true, 0f, 800f)]
    [InlineData(0f, 0.5f, false, 0f, 200f)]
    [InlineData(0f, -1f, false, 0f, -400f)]   // backward along the view
    [InlineData(1f, 0f, false, 0f, 0f)]       // the sideways stick does not fly
    [InlineData(0f, 1f, false, 30f, 400f)]    // along the camera's pitch
    public void Thrust_pushes_along_the_camera_view_by_the_forward_stick(float h, float v, bool sprint, float pitch, float accel)
    {
        using var rig = new HeroRig(heroAt: new Vector3(0f, 30f, 0f));
        // With no drag, and gravity off in flight, thrust is the only thing that changes the
        // velocity.
        rig.Body.drag = 0f;
        rig.Pad.SetAxis("Mouse Y", 1f);
        // A full stick pitches 8 degrees a frame. For 30 this gives 3 + 1 = 4 frames, 32 degrees,
        // which the on-foot limit of 30 cuts to exactly 30; for 0 no frame runs. It has to happen
        // before take-off, since flight raises the limit to 60.
        rig.Step((int)(pitch / 8f) + (pitch > 0f ? 1 : 0));
        rig.Pad.SetAxis("Mouse Y", 0f);
        Assert.Equal(pitch, rig.Orbit.AngleV);
        rig.Pad.Press("Fly");
        rig.Step(2);
        rig.Pad.SetAxis("Horizontal", h);
        rig.Pad.SetAxis("Vertical", v);
        if (sprint) rig.Pad.Hold("Sprint");
        rig.Step();   // the stick reaches the physics steps from the next frame on
        var v0 = rig.Body.velocity;
        rig.Step();
        // Acceleration from the change over one frame: 400 shows up as a velocity change of 8.
        var a = (rig.Body.velocity - v0) / HeroRig.Dt;
        float rad = pitch * Mathf.Deg2Rad;
        // The camera has yaw 0, so the view has no X part. At a pitch of 30 and 400 the push is
        // 200 up and about 346 forward.
        var expected = new Vector3(0f, MathF.Sin(rad), MathF.Cos(rad)) * accel;
        Assert.True(Vector3.Distance(expected, a) < 0.5f, $"acceleration {a}, expected {expected}");
    }

    [Fact]
    public void The_flying_turn_pitches_the_body_head_first_along_the_flight()
    {
        using var rig = new HeroRig(heroAt: new Vector3(0f, 30f, 0f));
        rig.Pad.Press("Fly");
        rig.Step(2);
        rig.Pad.SetAxis("Vertical", 1f);
        // The body turns gradually, so 200 frames (4 seconds) let it come to rest along the view.
        rig.Step(200);
        // Body up axis points along the view (+Z), its forward points down.
        Assert.True(Vector3.Dot(rig.Hero.transform.up, Vector3.UnitZ) > 0.99f, $"up {rig.Hero.transform.up}");
        Assert.Equal(new Vector3(0f, 0f, 1f), rig.Manager.LastDirection);
    }
}
