/*
 * Exercises the hero's rope: what a shot hits, how its line is drawn and hidden, and how a struck
 * crate is pulled in. The tests build a HeroRig, usually through AimingRig, which puts one target
 * ahead of the camera and holds Aim until the view has settled. They then call Rayhit or press the
 * rope control, advance the rig by fixed steps, and read the line, the target point, the animator
 * and the crate's body. Timings are counted in steps, so they depend on HeroRig.Dt.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class RopeTests
{
    // With the camera over the right shoulder it looks along +Z from (0.8, 2.6, −1.3); the hero's left side is
    // at (−0.7, 1.2, 0.3). A crate on that line at z 10.087 is 10 units from it.
    private static readonly Vector3 CrateAt = new(0.8f, 2.6f, 10.087f);

    /// <summary>
    /// Builds a settled, aiming rig with a crate or a wall at CrateAt. Both boxes are 0.6 deep, so
    /// either way the face towards the camera is at z 10.087 − 0.3 = 9.787, the value the hit
    /// assertions use. The crate alone gets the Cube tag and a Rigidbody.
    /// </summary>
    private static HeroRig AimingRig(out GameObject target, bool crate)
    {
        // A lambda may not assign an out parameter, so the box goes through this local. The
        // callback has to have run by the time the HeroRig constructor returns, or target would be
        // null.
        GameObject made = null!;
        var rig = new HeroRig(r =>
        {
            made = HeroRig.Box(crate ? "Crate" : "Wall", CrateAt, crate ? new Vector3(0.6f, 0.6f, 0.6f) : new Vector3(4f, 6f, 0.6f));
            if (!crate) return;
            made.tag = "Cube";
            var body = made.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 15f;
        });
        target = made;
        rig.Settle();
        rig.Pad.Hold("Aim");
        rig.Step(60);
        return rig;
    }

    [Fact]
    public void A_crate_ten_units_away_waits_a_fifth_of_a_second_then_arcs_to_the_hero_in_about_1_43_seconds()
    {
        using var rig = AimingRig(out var crate, crate: true);
        Assert.Equal(10f, Vector3.Distance(crate.transform.position, rig.LeftSide.position), 1);
        var start = crate.transform.position;
        // Counted before the shot, so the pull is over when the number of running sequences falls
        // back to this value.
        int sequences = rig.Rt.RunningSequences;

        rig.Rope.Rayhit();
        rig.Step();
        // The crate loses its Rigidbody for the length of the pull; bodyAgain below looks for its
        // return.
        Assert.Null(crate.GetComponent<Rigidbody>());
        Assert.True(rig.Rope.Line.enabled);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 2.6f, CrateAt.Z - 0.3f), rig.Rope.targetPos) < 0.01f);   // the crate's face
        Assert.Equal(rig.Rope.targetPos, rig.Rope.Line.GetPosition(0));
        Assert.Equal(rig.Rope.transform.position, rig.Rope.Line.GetPosition(1));

        // One step has already run since the shot, so the clock starts at Dt. The −1 values mean
        // "not seen yet": a pull that does not start or end within 3 s leaves them negative and
        // fails the range checks.
        float t = HeroRig.Dt, moved = -1f, ended = -1f, nearest = float.MaxValue;
        bool bodyAgain = false;
        while (t < 3f && ended < 0f)
        {
            rig.Step();
            t += HeroRig.Dt;
            if (moved < 0f && crate.transform.position != start) moved = t;
            nearest = MathF.Min(nearest, Vector3.Distance(crate.transform.position, rig.LeftSide.position));
            bodyAgain |= crate.GetComponent<Rigidbody>() is not null;
            if (rig.Rt.RunningSequences == sequences) ended = t;
        }
        Assert.InRange(moved, 0.2f, 0.25f);
        Assert.InRange(ended - moved, 1.38f, 1.48f);
        Assert.True(bodyAgain);
        Assert.Contains(rig.Rt.LogLines, l => l.Message == "rig");
        Assert.True(nearest < 1f, $"nearest approach {nearest}");
    }

    [Fact]
    public void A_wall_shot_draws_the_line_to_the_wall_and_hides_it_after_0_8_seconds_with_the_pose_for_2()
    {
        using var rig = AimingRig(out var wall, crate: false);
        var wallPos = wall.transform.position;
        rig.Rope.Rayhit();
        rig.Step();
        Assert.Equal(CrateAt.Z - 0.3f, rig.Rope.targetPos.Z, 3);
        Assert.Equal(rig.Rope.targetPos, (Vector3)rig.Rt.Probes.Read("rope.target")!);
        Assert.True((bool)rig.Rt.Probes.Read("rope.enabled")!);
        Assert.Equal(1f, rig.Anim.GetLayerWeight(2));
        Assert.True(rig.Anim.GetBool("RopeHit"));

        // Five steps make the tenth of a second named in the two-crate test, so a step is 0.02 s.
        // The checks fall at 0.7 s (line still on), 0.9 s (line off) and 2.1 s (pose gone), on
        // either side of the 0.8 s and 2 s limits.
        rig.Rope.LineRendrerOff();
        rig.Step(35);
        Assert.True(rig.Rope.Line.enabled);
        rig.Step(10);
        Assert.False(rig.Rope.Line.enabled);
        rig.Step(60);
        Assert.Equal(0f, rig.Anim.GetLayerWeight(2));
        Assert.False(rig.Anim.GetBool("RopeHit"));
        Assert.Equal(wallPos, wall.transform.position);
    }

    [Fact]
    public void A_shot_into_the_open_draws_the_line_out_along_the_aim()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.SetAxis("Mouse Y", 1f);
        rig.Step(10);
        rig.Rope.Rayhit();
        rig.Step();
        var ct = rig.Camera.transform;
        var far = rig.Rope.Line.GetPosition(0);
        Assert.True(rig.Rope.Line.enabled);
        // The miss length is measured from the camera, not from the launcher where the line's
        // other end sits. The dot product above 0.999 allows the far end about 2.5 degrees off the
        // view direction.
        Assert.Equal(rig.Rope.missLength, Vector3.Distance(ct.position, far), 2);
        Assert.True(Vector3.Dot((far - ct.position).normalized, ct.forward) > 0.999f, $"far end {far} off the aim");
    }

    [Fact]
    public void A_second_pull_during_a_pull_brings_both_crates_to_the_hero()
    {
        using var rig = AimingRig(out var far, crate: true);
        // Same x and y as the first crate but at z 5, so once active it stands in front of it on
        // the line of fire.
        var near = HeroRig.Box("Crate2", new Vector3(CrateAt.X, CrateAt.Y, 5f), new Vector3(0.6f, 0.6f, 0.6f));
        near.tag = "Cube";
        var nearBody = near.AddComponent<Rigidbody>();
        nearBody.useGravity = false;
        nearBody.mass = 15f;
        near.SetActive(false);               // out of the line of fire for the first shot

        rig.Rope.Rayhit();
        rig.Step(4);
        near.SetActive(true);
        // One step with the crate active before the second shot is cast.
        rig.Step();
        rig.Rope.Rayhit();                   // a tenth of a second in: the nearer crate now takes the shot
        rig.Step();
        Assert.Null(near.GetComponent<Rigidbody>());

        float nearest1 = float.MaxValue, nearest2 = float.MaxValue;
        // 150 steps are 3 s, room for both pulls to finish. The nearer crate starts about 5.1
        // units from the hero's left side, so it too must travel to come within 1.5.
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            nearest1 = MathF.Min(nearest1, Vector3.Distance(far.transform.position, rig.LeftSide.position));
            nearest2 = MathF.Min(nearest2, Vector3.Distance(near.transform.position, rig.LeftSide.position));
        }
        Assert.True(nearest1 < 1.5f, $"first crate came no nearer than {nearest1}");
        Assert.True(nearest2 < 1.5f, $"second crate came no nearer than {nearest2}");
        Assert.Equal(15f, far.GetComponent<Rigidbody>()!.mass);    // neither left hanging without its body
        Assert.Equal(15f, near.GetComponent<Rigidbody>()!.mass);
    }

    [Theory]
    [InlineData(true, false)]    // G held through a take-off
    [InlineData(false, false)]   // the hidden control (a pause hides the game panel)
    [InlineData(true, true)]     // the on-screen control pressed with the pointer, then taking off
    public void Letting_go_hides_the_line_even_after_the_rope_control_was_hidden(bool takeOff, bool pointer)
    {
        // Aim is let go first, so the line seen below comes from the rope control and not from the
        // aiming pose.
        using var rig = AimingRig(out _, crate: false);
        rig.Pad.Release("Aim");
        rig.Step();
        if (pointer)
        {
            rig.Pad.HoldKey(KeyCode.Mouse0);
            rig.RopeKeys.Press();
        }
        else rig.Pad.HoldKey(KeyCode.G);
        rig.Step();
        Assert.True(rig.Rope.Line.enabled);
        if (takeOff) rig.Pad.Press("Fly");
        else rig.RopeButton.SetActive(false);
        rig.Step(5);
        // Both ways of hiding must really have switched the control off before the key is
        // released, or the case would prove nothing.
        Assert.False(rig.RopeButton.activeSelf);
        rig.Pad.ReleaseKey(pointer ? KeyCode.Mouse0 : KeyCode.G);
        // 45 steps are 0.9 s, just past the 0.8 s the line stays up after release.
        rig.Step(45);
        Assert.False(rig.RopeKeys.Held);
        Assert.False(rig.Rope.Line.enabled);

        rig.Pad.PressKey(KeyCode.G);         // with the control hidden, the key does not fire
        rig.Step(2);
        Assert.False(rig.Rope.Line.enabled);
        Assert.False(rig.RopeKeys.Held);
    }

    [Fact]
    public void Only_the_first_aim_of_a_run_casts_from_the_launcher()
    {
        using var rig = AimingRig(out var wall, crate: false);
        // Rayhit is not called in this test: the target point was already set while AimingRig held
        // Aim.
        var first = rig.Rope.targetPos;
        Assert.Equal(CrateAt.Z - 0.3f, first.Z, 3);
        Assert.Equal(rig.Rope.transform.position.Y, first.Y, 2);   // cast from the launcher along the camera's view
        rig.Pad.Release("Aim");
        rig.Step(5);
        // Moves the wall 5 units back, so a second cast would land at about z 14.787. An unchanged
        // target point shows that the second aim did not cast.
        wall.transform.position += new Vector3(0f, 0f, 5f);
        rig.Pad.Hold("Aim");
        rig.Step(5);
        Assert.Equal(first, rig.Rope.targetPos);
    }
}
