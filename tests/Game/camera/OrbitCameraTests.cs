using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class OrbitCameraTests
{
    [Theory]
    [InlineData(-2.5f, 0.2f, false, -2f)]   // a thick wall behind: the spot inside it is refused too
    [InlineData(-2.5f, 0.2f, true, -3f)]    // a trigger volume does not pull the camera in
    [InlineData(-0.4f, 0.1f, false, 0f)]    // every candidate blocked: the camera ends at the pivot
    [InlineData(-6f, 0.5f, false, -3f)]     // a wall beyond the camera changes nothing
    public void The_camera_pulls_in_behind_a_wall_in_half_unit_steps(float wallZ, float thickness, bool trigger, float expectedZ)
    {
        using var rig = new HeroRig(r => HeroRig.Box("Wall", new Vector3(0f, 2f, wallZ), new Vector3(10f, 4f, thickness), trigger));
        rig.Step(120);
        Assert.Equal(expectedZ, rig.Orbit.SmoothCamOffset.Z, 2);
        var expected = rig.Hero.transform.position + new Vector3(0f, 1f, 0f) + new Vector3(0f, 0.7f, expectedZ);
        Assert.True(Vector3.Distance(expected, rig.Camera.transform.position) < 0.02f, $"camera at {rig.Camera.transform.position}, expected {expected}");
    }

    [Theory]
    [InlineData(true, -2.5f)]    // a fighter just behind the camera's spot: it keeps clear of his arms
    [InlineData(false, -3f)]     // a wall as near needs no room
    public void The_camera_keeps_clear_of_a_person_standing_close_to_it(bool person, float expectedZ)
    {
        // The capsule's surface is 0.15 behind the camera's spot (0, 2.6, -3), its middle at the camera's height.
        using var rig = new HeroRig(r =>
        {
            if (!person) { HeroRig.Box("Wall", new Vector3(0f, 2f, -3.4f), new Vector3(10f, 4f, 0.5f)); return; }
            var fighter = new GameObject("Fighter");
            fighter.transform.position = new Vector3(0f, 2.6f, -3.47f);
            var capsule = fighter.AddComponent<CapsuleCollider>();
            capsule.radius = 0.32f;
            capsule.height = 1.9f;
            fighter.AddComponent<Rigidbody>().isKinematic = true;
        });
        rig.Step(120);
        Assert.Equal(expectedZ, rig.Orbit.SmoothCamOffset.Z, 2);
    }

    [Theory]
    [InlineData(false)]   // starting to aim shortens the offset from −3 to −1: an ease, not a cut
    [InlineData(true)]    // a wall that appears behind the hero: the search moved the camera, so it snaps in
    public void The_camera_snaps_in_only_where_the_wall_search_moved_it(bool wall)
    {
        GameObject? box = null;
        using var rig = new HeroRig(r => box = wall ? HeroRig.Box("Wall", new Vector3(0f, 2f, -2.5f), new Vector3(10f, 4f, 0.2f)) : null);
        box?.SetActive(false);
        rig.Step(60);
        Assert.Equal(-3f, rig.Orbit.SmoothCamOffset.Z, 2);
        if (wall) box!.SetActive(true);
        else rig.Pad.Hold("Aim");
        rig.Step(2);
        if (wall)
        {
            Assert.Equal(-2f, rig.Orbit.SmoothCamOffset.Z, 2);
            return;
        }
        Assert.InRange(rig.Orbit.SmoothCamOffset.Z, -2.6f, -1.5f);
        rig.Step(60);
        Assert.Equal(-1f, rig.Orbit.SmoothCamOffset.Z, 2);
    }

    [Fact]
    public void A_low_wall_that_hides_the_body_pulls_the_camera_in_although_the_head_shows()
    {
        // Up to the top of the head (1.8), a metre behind the hero; the camera looks down from 2.6.
        using var rig = new HeroRig(r => HeroRig.Box("Wall", new Vector3(0f, 0.9f, -1f), new Vector3(10f, 1.8f, 0.2f)));
        rig.Step(120);
        Assert.True(rig.Orbit.SmoothCamOffset.Z > -2f, $"camera offset z {rig.Orbit.SmoothCamOffset.Z}");
        var cam = rig.Camera.transform.position;
        var body = rig.Capsule.bounds.center;
        Assert.True(Physics.Raycast(cam, body - cam, out var hit, Vector3.Distance(cam, body) + 1f));
        Assert.Same(rig.Hero.transform, hit.transform);
    }

    [Fact]
    public void A_forward_offset_is_used_without_any_test()
    {
        using var rig = new HeroRig(r => HeroRig.Box("Wall", new Vector3(0f, 2f, 1.5f), new Vector3(10f, 4f, 0.2f)));
        rig.Orbit.SetTargetOffsets(new Vector3(0f, 1f, 0f), new Vector3(0f, 0.5f, 2f));
        rig.Step(120);
        Assert.Equal(2f, rig.Orbit.SmoothCamOffset.Z, 2);
    }

    [Fact]
    public void The_pitch_stays_within_its_limits_and_flight_raises_the_upper_one_while_it_lasts()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.SetAxis("Mouse Y", 5f);     // clamped to full deflection: 8 degrees per frame
        rig.Step(20);
        Assert.Equal(30f, rig.Orbit.AngleV);
        rig.Pad.SetAxis("Mouse Y", -1f);
        rig.Step(40);
        Assert.Equal(-60f, rig.Orbit.AngleV);

        rig.Pad.Press("Fly");
        rig.Pad.SetAxis("Mouse Y", 1f);
        rig.Step(30);
        Assert.True(rig.Flying.Flying);
        Assert.Equal(60f, rig.Orbit.AngleV);
        Assert.Equal(0f, rig.Orbit.TargetCamOffset.Y);

        rig.Pad.Press("Fly");
        rig.Step(10);
        Assert.False(rig.Flying.Flying);
        Assert.Equal(0.7f, rig.Orbit.TargetCamOffset.Y);
        Assert.Equal(30f, rig.Orbit.AngleV);       // landing restores the on-foot limit
        rig.Pad.Hold("Aim");
        rig.Step(2);
        rig.Pad.Release("Aim");
        rig.Step(2);
        Assert.Equal(30f, rig.Orbit.AngleV);
    }

    [Fact]
    public void The_yaw_follows_the_horizontal_pad_axis_without_bound()
    {
        using var rig = new HeroRig();
        rig.Pad.SetAxis("Mouse X", 0.5f);
        rig.Step(100);
        Assert.Equal(400f, rig.Orbit.AngleH, 1);   // 0.5 × 400 °/s × 2 s
        Assert.InRange(rig.Camera.transform.eulerAngles.Y, 39.5f, 40.5f);
    }
}
