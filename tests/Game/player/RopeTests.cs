using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class RopeTests
{
    // With the camera over the right shoulder it looks along +Z from (0.8, 2.6, −1.3); the hero's left side is
    // at (−0.7, 1.2, 0.3). A crate on that line at z 10.087 is 10 units from it.
    private static readonly Vector3 CrateAt = new(0.8f, 2.6f, 10.087f);

    private static HeroRig AimingRig(out GameObject target, bool crate)
    {
        GameObject made = null!;
        var rig = new HeroRig(r =>
        {
            made = HeroRig.Box(crate ? "Crate" : "Wall", CrateAt, crate ? new Vector3(0.6f, 0.6f, 0.6f) : new Vector3(4f, 6f, 0.6f));
            if (!crate) return;
            made.tag = "Cube";
            var body = made.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 1f;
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
        int sequences = rig.Rt.RunningSequences;

        rig.Rope.Rayhit();
        rig.Step();
        Assert.Null(crate.GetComponent<Rigidbody>());
        Assert.True(rig.Rope.Line.enabled);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 2.6f, CrateAt.Z - 0.3f), rig.Rope.targetPos) < 0.01f);   // the crate's face
        Assert.Equal(rig.Rope.targetPos, rig.Rope.Line.GetPosition(0));
        Assert.Equal(rig.Rope.transform.position, rig.Rope.Line.GetPosition(1));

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
    public void A_shot_into_the_sky_keeps_the_old_far_end()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.SetAxis("Mouse Y", 1f);
        rig.Step(10);
        rig.Rope.targetPos = new Vector3(1f, 2f, 3f);
        rig.Rope.Rayhit();
        rig.Step();
        Assert.True(rig.Rope.Line.enabled);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Rope.targetPos);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Rope.Line.GetPosition(0));
    }

    [Fact]
    public void Only_the_first_aim_of_a_run_casts_from_the_launcher()
    {
        using var rig = AimingRig(out var wall, crate: false);
        var first = rig.Rope.targetPos;
        Assert.Equal(CrateAt.Z - 0.3f, first.Z, 3);
        Assert.Equal(rig.Rope.transform.position.Y, first.Y, 2);   // cast from the launcher along the camera's view
        rig.Pad.Release("Aim");
        rig.Step(5);
        wall.transform.position += new Vector3(0f, 0f, 5f);
        rig.Pad.Hold("Aim");
        rig.Step(5);
        Assert.Equal(first, rig.Rope.targetPos);
    }
}
