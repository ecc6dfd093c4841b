/*
 * Steers the hero with a scripted pad for 1500 frames, 25 seconds, beside and around the tallest
 * building and checks in each frame that neither the camera nor its near plane is inside a
 * building. The buildings are plain boxes taken from the layout, so the check does not depend on
 * the physics the camera itself may use. Outside measures the distance to a box, and the loop
 * records the deepest intrusion so that a failure can report it.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class HeroCameraInCityTests
{
    /// <summary>
    /// Signed distance from a point to a box: positive outside, negative inside. For a box from 0
    /// to 10 on each axis, (13, 14, 5) gives d = (3, 4, -5) and so 5, while (5, 9, 5) gives -1, the
    /// depth below the nearest face.
    /// </summary>
    private static float Outside(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(min - p, p - max);
        var o = Vector3.Max(d, Vector3.Zero);
        float outside = o.Length();
        return outside > 0f ? outside : MathF.Max(d.X, MathF.Max(d.Y, d.Z));
    }

    [Fact]
    public void Over_a_long_run_along_a_tower_the_camera_and_its_near_plane_stay_out_of_every_building()
    {
        var city = CityGenerator.Generate(CityGenerator.DefaultSeed);
        var boxes = new List<(Vector3 Min, Vector3 Max, int Id)>();
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            boxes.Add((new Vector3(f.xMin, b.BaseY, f.yMin), new Vector3(f.xMax, b.RoofY, f.yMax), b.Id));
            // A crown is a second, separate box standing on the roof, so the free space beside it
            // is not counted as building.
            if (b.Crown is { } c) boxes.Add((new Vector3(c.xMin, b.RoofY, c.yMin), new Vector3(c.xMax, b.CrownTopY, c.yMax), b.Id));
        }
        var tower = city.Buildings.MaxBy(b => b.Height)!;

        using var level = new PlayedLevel(20);
        var (rt, pad, g) = (level.Rt, level.Pad, level.Manager);
        // The hero's right shoulder against the tower's west wall, the camera looking along it.
        var f0 = tower.Footprint;
        // The body and the transform get the same position, so that they agree before the first
        // tick.
        g.Player.GetComponent<Rigidbody>()!.position = new Vector3(f0.xMin - HeroTemplate.Radius - 0.02f, tower.BaseY + HeroTemplate.HalfHeight + 0.2f, f0.center.Y);
        g.Player.transform.position = new Vector3(f0.xMin - HeroTemplate.Radius - 0.02f, tower.BaseY + HeroTemplate.HalfHeight + 0.2f, f0.center.Y);
        // The script uses absolute frame numbers, so each entry is offset from the current frame.
        int start = Time.frameCount;
        pad.Load($"""
            {start + 30} hold Aim
            {start + 120} axis Mouse X 0.25
            {start + 300} press Fire3
            {start + 420} axis Mouse X -0.2
            {start + 600} axis Mouse X 0
            {start + 600} release Aim
            {start + 620} axis Vertical 1
            {start + 620} axis Mouse X 0.15
            {start + 800} axis Vertical 0
            {start + 800} press Fly
            {start + 820} axis Mouse Y 0.5
            {start + 850} axis Mouse Y 0
            {start + 850} axis Vertical 0.3
            {start + 1000} axis Mouse Y -0.3
            {start + 1050} axis Mouse Y 0
            {start + 1050} axis Mouse X -0.3
            {start + 1300} axis Vertical 0
            {start + 1300} hold Aim
            {start + 1500} axis Mouse X 0
            """);

        var camera = Camera.main!;
        var ct = camera.transform;
        int nearHits = 0;
        string worst = "";
        float worstGap = float.MaxValue;
        for (int i = 0; i < 1500; i++)
        {
            rt.Tick(1f / 60f);
            // Half the height and half the width of the view at distance 1. With a 90 degree field
            // of view and a square picture both are 1, so a near plane at 0.3 has a corner radius
            // of 0.3 * 1.41 = 0.42.
            float ty = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad), tx = ty * camera.aspect;
            float nearRadius = camera.nearClipPlane * MathF.Sqrt(tx * tx + ty * ty);
            var nearCentre = ct.position + ct.forward * camera.nearClipPlane;
            foreach (var (min, max, id) in boxes)
            {
                // A little slack: the near plane's corners reach less far than the sphere round them.
                float gap = MathF.Min(Outside(ct.position, min, max), Outside(nearCentre, min, max) - nearRadius + 0.05f);
                if (gap >= 0f) continue;
                nearHits++;
                if (gap < worstGap) { worstGap = gap; worst = $"frame {i}: camera {ct.position} into building {id} by {-gap:F2}"; }
            }
        }
        Assert.True(nearHits == 0, $"{nearHits} frames with the camera in a building; worst {worst}");
    }
}
