/*
 * Checks what aiming does to the orbit camera, the crosshair and the hero's facing. A test builds
 * a HeroRig, holds or presses scripted buttons, steps some frames and then reads the camera's
 * target offsets, the GUI commands of the last frame or the probes. Input acts only when frames
 * are stepped, so a Step has to stand between a button change and the check.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class AimTests
{
    /// <summary>
    /// The commands drawn in the last stepped frame; an empty list means no crosshair.
    /// </summary>
    private static IReadOnlyList<GuiCommand> Gui(HeroRig rig) => GuiSystem.Of(rig.Rt).LastFrame;

    [Fact]
    public void Fire3_while_aiming_switches_the_shoulder_and_a_second_press_switches_back()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.Hold("Aim");
        rig.Step(2);
        Assert.Equal(new Vector3(0.8f, 0f, -1f), rig.Orbit.TargetCamOffset);
        Assert.Equal(new Vector3(0f, 1.7f, -0.3f), rig.Orbit.TargetPivotOffset);
        rig.Pad.Press("Fire3");
        rig.Step(2);
        Assert.Equal(-0.8f, rig.Orbit.TargetCamOffset.X);
        rig.Pad.Press("Fire3");
        rig.Step(2);
        Assert.Equal(0.8f, rig.Orbit.TargetCamOffset.X);
        rig.Pad.Release("Aim");
        rig.Step();
        Assert.Equal(new Vector3(0f, 0.7f, -3f), rig.Orbit.TargetCamOffset);
        // Fire3 without aiming leaves the shoulder alone.
        rig.Pad.Press("Fire3");
        rig.Step(2);
        // Reads the stored aim offset, because the camera's target offset is back at its normal
        // value while not aiming.
        Assert.Equal(0.8f, rig.Aim.aimCamOffset.X);
    }

    [Fact]
    public void The_crosshair_shows_only_once_the_pivot_has_settled_and_goes_when_it_moves_away()
    {
        using var rig = new HeroRig();
        rig.Settle();
        Assert.Empty(Gui(rig));
        rig.Pad.Hold("Aim");
        rig.Step(3);
        Assert.Empty(Gui(rig));
        // Starts at 3 for the frames already stepped. The cap of 200 ends the loop if no crosshair
        // appears, and the range check then fails.
        int frames = 3;
        while (Gui(rig).Count == 0 && frames < 200) { rig.Step(); frames++; }
        Assert.InRange(frames, 10, 60);
        Assert.True(rig.Orbit.getCurrentPivotMagnitude(rig.Aim.aimPivotOffset) < 0.05f);
        var cmd = Assert.Single(Gui(rig));
        Assert.Equal(new Rect(Screen.width / 2 - 32, Screen.height / 2 - 32, 32, 32), cmd.Position);
        Assert.Same(rig.Aim.crosshair, cmd.Texture);
        rig.Step(100);
        Assert.Equal(0f, rig.Orbit.getCurrentPivotMagnitude(rig.Aim.aimPivotOffset), 3);

        rig.Pad.Release("Aim");
        rig.Step(2);
        Assert.Empty(Gui(rig));
    }

    [Fact]
    public void Aiming_turns_the_hero_to_the_camera_view_without_any_stick()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.SetAxis("Mouse X", 0.5f);
        // At 0.5 the stick turns 4 degrees a frame, so ten frames give the 40 that the hero must
        // match below.
        rig.Step(10);                          // 40 degrees of yaw
        rig.Pad.SetAxis("Mouse X", 0f);
        rig.Pad.Hold("Aim");
        rig.Step(60);
        Assert.InRange(rig.Hero.transform.eulerAngles.Y, 39f, 41f);
        Assert.True((bool)rig.Rt.Probes.Read("player.aim")!);
        Assert.True(rig.Anim.GetBool("Aim"));
    }

    [Fact]
    public void Releasing_aim_that_never_got_control_leaves_the_flight_camera_alone()
    {
        using var rig = new HeroRig(heroAt: new Vector3(0f, 20f, 0f));
        rig.Pad.Press("Fly");
        rig.Step(3);
        // Flight asks for a camera height of 0, on foot it is 0.7, so a reset by the aim release
        // would show here.
        Assert.Equal(0f, rig.Orbit.TargetCamOffset.Y);
        rig.Pad.Hold("Aim");
        rig.Step(3);
        // The aim flag is set and blocks sprinting even though flight keeps control.
        Assert.True(rig.Aim.aim);
        Assert.True(rig.Flying.Flying);
        Assert.False(rig.Manager.CanSprint());
        rig.Pad.Release("Aim");
        rig.Step();
        Assert.Equal(0f, rig.Orbit.TargetCamOffset.Y);
        Assert.Equal(60f, rig.Orbit.TargetMaxVerticalAngle);
    }
}
