/*
 * Checks two water effects: a texture offset that runs to and fro on a material, and a mesh whose
 * vertices roll with the clock. Each test builds its scene in the callback given to EffectFixture,
 * steps time with Seconds or Frames, and compares the result with a value worked out from the
 * clock or with a second surface. The mesh tests call Drawn before they expect any rolling,
 * because until then the surface rests. Two of them use WaterAndTwin, whose twin stays in view of
 * its own camera and so gives the expected surface.
 */
namespace TarvelHero.Game.Tests;

public class WaterAnimatorTests
{
    [Fact]
    public void Water_move_scrolls_its_own_material_to_and_fro_and_sets_alpha_and_tiling()
    {
        // Both planes start with this one material, so the neighbour shows whether the effect
        // changed the shared material or one of its own.
        var shared = new Material("Standard") { color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        MeshRenderer renderer = null!, neighbour = null!;
        using var f = new EffectFixture(() =>
        {
            renderer = Primitives.CreateObject(PrimitiveType.Plane, "Water", shared).GetComponent<MeshRenderer>()!;
            renderer.gameObject.AddComponent<WaterMove>();
            neighbour = Primitives.CreateObject(PrimitiveType.Plane, "Pond", shared).GetComponent<MeshRenderer>()!;
        });
        f.Seconds(10f, 0.1f);
        var mat = renderer.sharedMaterial!;
        Assert.NotSame(shared, mat);
        // The offset is time * 0.7, turned back at 100, then scaled by 0.15: after 10 seconds 7 *
        // 0.15 = 1.05 on both axes.
        float p = 10f * 0.7f * 0.15f;
        Assert.Equal(p, mat.mainTextureOffset.X, 2);
        Assert.Equal(p, mat.mainTextureOffset.Y, 2);
        Assert.Equal(new Vector2(3f, 3f), mat.mainTextureScale);
        Assert.Equal(0.5f, mat.color.a);
        Assert.Equal(0.4f, mat.color.g, 5);
        Assert.Same(shared, neighbour.sharedMaterial);
        Assert.Equal(1f, shared.color.a);
        // Past the turn at 100 / 0.7 seconds the offset runs back.
        f.Seconds(150f, 0.25f);
        // Near 160 seconds t * 0.7 is 112, past the turn, so the offset is (200 - 112) * 0.15 =
        // 13.2; without the turn it would be 16.8.
        float t = f.Rt.TimeState.time;
        Assert.Equal((200f - t * 0.7f) * 0.15f, mat.mainTextureOffset.X, 1);
    }

    [Fact]
    public void Waves_are_computed_from_the_rest_shape_so_they_never_drift()
    {
        WavesManage waves = null!;
        Vector3[] rest = null!;
        using var f = new EffectFixture(() =>
        {
            var go = Primitives.CreateObject(PrimitiveType.Plane, "Water");
            rest = go.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
            waves = go.AddComponent<WavesManage>();
            waves.scale = 0.5f;
            EffectFixture.CameraAt(new Vector3(0f, 6f, -12f), Vector3.Zero);
        });
        f.Drawn();
        // About 167 seconds of frames: waves added to the previous frame's vertices would pile up
        // and miss the formula below.
        f.Frames(10_000, 1f / 60f);
        var mesh = waves.mesh!;
        Assert.Equal(rest, waves.height);
        float t = f.Rt.TimeState.time;
        var now = mesh.VertexSpan;
        for (int i = 0; i < rest.Length; i++)
        {
            var v = rest[i];
            float y = v.Y + MathF.Sin(t * 1f + v.X + v.Y + v.Z) * 0.5f + Mathf.PerlinNoise(v.X, v.Y + MathF.Sin(t * 0.1f)) * 0.3f;
            Assert.Equal(v.X, now[i].X);
            Assert.Equal(v.Z, now[i].Z);
            Assert.Equal(y, now[i].Y, 4);
        }
        // The middle normal must have left straight up, which shows that normals follow the moved
        // vertices.
        Assert.NotEqual(Vector3.UnitY, mesh.NormalSpan[rest.Length / 2]);
    }

    /// <summary>
    /// A water plane seen by a camera at <paramref name="eye"/>, and its twin far off, seen every frame by a camera of
    /// its own: the surface as it is when it rolls every frame.
    /// </summary>
    private static (WavesManage Waves, WavesManage Twin, Camera Camera) WaterAndTwin(Vector3 eye)
    {
        var waves = Primitives.CreateObject(PrimitiveType.Plane, "Water").AddComponent<WavesManage>();
        var other = Primitives.CreateObject(PrimitiveType.Plane, "Twin");
        other.transform.position = new Vector3(500f, 0f, 0f);
        var twin = other.AddComponent<WavesManage>();
        // Equal scale and speed make both surfaces equal at any one time. The 500 units between
        // them do not matter, because the waves come from mesh vertices and not from world
        // positions.
        foreach (var w in new[] { waves, twin }) { w.scale = 0.4f; w.speed = 1.3f; }
        var cam = EffectFixture.CameraAt(eye, Vector3.Zero);
        EffectFixture.CameraAt(new Vector3(500f, 6f, -12f), new Vector3(500f, 0f, 0f));
        return (waves, twin, cam);
    }

    [Fact]
    public void Waves_nobody_draws_wait_and_a_camera_that_looks_again_sees_the_surface_it_would_have_seen()
    {
        WavesManage waves = null!, twin = null!;
        Camera cam = null!;
        using var f = new EffectFixture(() => (waves, twin, cam) = WaterAndTwin(new Vector3(0f, 6f, -12f)));
        var renderer = waves.GetComponent<Renderer>()!;

        // Headless nothing is drawn: the rest shape is taken, and that is all, though a camera looks at it.
        f.Frames(30, 1f / 60f);
        // Version marks changes to the mesh: the same number before and after a run of frames
        // means the surface was left alone.
        int headless = waves.mesh!.Version;
        f.Frames(30, 1f / 60f);
        Assert.Equal(headless, waves.mesh.Version);
        // Taken at rest and compared again after rolling, so the bounds must not follow the moving
        // vertices.
        var box = renderer.bounds;

        f.Drawn();
        f.Frames(5, 1f / 60f);
        AssertSame(twin.mesh!, waves.mesh);

        // Looking away: no work, and the box the cameras cull with stays put.
        cam.transform.LookAt(new Vector3(0f, 6f, -40f));
        // The baseline is read two frames after the turn, so work done just as the camera leaves
        // does not count.
        f.Frames(2, 1f / 60f);
        int away = waves.mesh.Version;
        f.Frames(200, 1f / 60f);
        Assert.Equal(away, waves.mesh.Version);
        Assert.Equal(box, renderer.bounds);
        Assert.False(renderer.isVisible);

        // Looking again: the very first frame shows this frame's waves, vertices and normals alike.
        cam.transform.LookAt(Vector3.Zero);
        f.Frames(1, 1f / 60f);
        AssertSame(twin.mesh!, waves.mesh);
        Assert.Equal(box, renderer.bounds);
        f.Frames(7, 1f / 60f);
        AssertSame(twin.mesh!, waves.mesh);

        // Compares without a tolerance: both meshes get the same inputs in the same frame, so a
        // surface even one frame old fails.
        static void AssertSame(Mesh expected, Mesh actual)
        {
            Assert.Equal(expected.VertexSpan.ToArray(), actual.VertexSpan.ToArray());
            Assert.Equal(expected.NormalSpan.ToArray(), actual.NormalSpan.ToArray());
        }
    }

    [Fact]
    public void Waves_stand_still_beyond_their_distance_and_roll_the_clocks_waves_again_when_a_camera_comes_near()
    {
        WavesManage waves = null!, twin = null!;
        Camera cam = null!;
        using var f = new EffectFixture(() =>
        {
            (waves, twin, cam) = WaterAndTwin(new Vector3(0f, 6f, -80f));
            // The camera stands about 80.2 units from the plane's centre, beyond 40; the later
            // move brings it to about 13.4.
            waves.stillBeyond = 40f;
        });
        f.Drawn();
        f.Frames(3, 1f / 60f);
        int still = waves.mesh!.Version;
        f.Frames(60, 1f / 60f);
        Assert.Equal(still, waves.mesh.Version);
        // The twin has rolled meanwhile, so equality after the camera comes near can't come from
        // two resting meshes.
        Assert.NotEqual(twin.mesh!.VertexSpan.ToArray(), waves.mesh.VertexSpan.ToArray());

        // Near again: the very frame it is drawn from close by shows this frame's waves.
        cam.transform.position = new Vector3(0f, 6f, -12f);
        cam.transform.LookAt(Vector3.Zero);
        f.Frames(1, 1f / 60f);
        Assert.Equal(twin.mesh.VertexSpan.ToArray(), waves.mesh.VertexSpan.ToArray());
        f.Frames(5, 1f / 60f);
        Assert.Equal(twin.mesh.VertexSpan.ToArray(), waves.mesh.VertexSpan.ToArray());
    }
}
