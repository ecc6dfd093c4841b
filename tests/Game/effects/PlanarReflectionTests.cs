/*
 * Checks planar mirrors at two levels: the matrix arithmetic alone, against values worked by hand,
 * and the whole component in a running scene. The scene tests build cameras, mirror surfaces and
 * probe cubes through Load, then step frames; drawing a surface for a viewing camera makes it
 * render a reflection camera first. DrawProbe records which cameras drew a cube, and the tests
 * read those lists to tell what was reflected, in what order and how often. The render state and
 * flags that a reflection changes are global, so the tests also check or reset them.
 */
namespace TarvelHero.Game.Tests;

/// <summary>Notes which camera draws it and where that camera stood; the reflection camera moves only while it renders.</summary>
public sealed class DrawProbe : Behaviour
{
    public readonly List<string> Cameras = new();
    public readonly List<Vector3> Positions = new();

    public override void OnWillRenderObject()
    {
        // Camera.current is the camera now drawing this object, so one frame adds an entry for
        // each camera that sees it. Both lists grow together, and the same index in each refers to
        // the same pass.
        var c = Camera.current!;
        Cameras.Add(c.name);
        Positions.Add(c.transform.position);
    }
}

/// <summary>
/// Plain arithmetic on the static matrix methods, with no runtime or scene, so a failure here
/// points at the formulas and not at the rendering around them.
/// </summary>
public class PlanarReflectionMathsTests
{
    /// <summary>
    /// Reads an element by row and column as written on paper, with the translation in the fourth
    /// column. System.Numerics keeps it in the fourth row, so indexing the matrix directly would
    /// give the transpose of the hand-worked values.
    /// </summary>
    private static float M(in Matrix4x4 m, int row, int column) => MatrixConventions.ColumnMajorElement(m, row, column);

    [Fact]
    public void The_reflection_matrix_mirrors_through_the_plane_as_worked_by_hand()
    {
        // Plane y = 2: (0, 1, 0, -2).
        var flat = PlanarRealtimeReflect.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -2f));
        // The diagonal entry is 1 - 2 · 1 · 1 = -1 and the translation is -2 · (-2) · 1 = 4, so
        // height 5 goes to -5 + 4 = -1.
        Assert.Equal(-1f, M(flat, 1, 1));
        Assert.Equal(4f, M(flat, 1, 3));
        Assert.Equal(new Vector3(3f, -1f, 7f), Vector3.Transform(new Vector3(3f, 5f, 7f), flat));

        // Tilted plane n = (0.6, 0.8, 0), d = -1: rows (0.28, -0.96, 0, 1.2), (-0.96, -0.28, 0, 1.6), (0, 0, 1, 0), (0, 0, 0, 1).
        var tilted = PlanarRealtimeReflect.CalculateReflectionMatrix(new Vector4(0.6f, 0.8f, 0f, -1f));
        // For example 1 - 2 · 0.6 · 0.6 = 0.28, -2 · 0.6 · 0.8 = -0.96 and -2 · (-1) · 0.6 = 1.2.
        float[,] expected = { { 0.28f, -0.96f, 0f, 1.2f }, { -0.96f, -0.28f, 0f, 1.6f }, { 0f, 0f, 1f, 0f }, { 0f, 0f, 0f, 1f } };
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], M(tilted, r, c), 5);
        // A point on the plane stays put.
        var onPlane = new Vector3(0.6f, 0.8f, 3f);
        // 0.6 · 0.6 + 0.8 · 0.8 - 1 = 0, so the point satisfies the plane equation whatever its z.
        Assert.True(Vector3.Distance(onPlane, Vector3.Transform(onPlane, tilted)) < 1e-5f);
    }

    [Fact]
    public void The_oblique_projection_puts_the_near_plane_on_the_clip_plane_as_worked_by_hand()
    {
        // 60 degrees, square, near 1, far 100: f = 1.7320508, third row (0, 0, 101/99, -200/99), fourth (0, 0, 1, 0).
        var p = Camera.Perspective(60f, 1f, 1f, 100f);
        // Matrix4x4 is a struct, so this is a copy and p stays as the reference for the
        // comparison.
        var same = p;
        // The original near plane z = 1, kept side in front: the projection must not change.
        PlanarRealtimeReflect.CalculateObliqueMatrix(ref same, new Vector4(0f, 0f, 1f, -1f));
        for (int c = 0; c < 4; c++) Assert.Equal(M(p, 2, c), M(same, 2, c), 4);

        // c = (0, 0.6, 0.8, -2): q = (0, 1/f, 1, 0.01), c·q = 1.1264102, c' = c · 1.7755488, third row = c' - (0, 0, 1, 0).
        var oblique = p;
        var clip = new Vector4(0f, 0.6f, 0.8f, -2f);
        PlanarRealtimeReflect.CalculateObliqueMatrix(ref oblique, clip);
        Assert.Equal(0f, M(oblique, 2, 0), 5);
        // The scale is 2 / 1.1264102 = 1.7755488. Then 0.6 · 1.7755488 = 1.065329, 0.8 · 1.7755488
        // - 1 = 0.420439 and -2 · 1.7755488 = -3.551098.
        Assert.Equal(1.065329f, M(oblique, 2, 1), 4);
        Assert.Equal(0.420439f, M(oblique, 2, 2), 4);
        Assert.Equal(-3.551098f, M(oblique, 2, 3), 4);
        // The other rows are untouched, and a point on the clip plane lands on the near plane (NDC z = -1).
        for (int r = 0; r < 4; r++)
            if (r != 2)
                for (int c = 0; c < 4; c++) Assert.Equal(M(p, r, c), M(oblique, r, c));
        // With y = 1 the plane gives z = (2 - 0.6) / 0.8 = 1.75; x is free because its coefficient
        // is 0. The third row then yields -1.75 and w is 1.75, hence -1.
        var onPlane = new Vector4(0.5f, 1f, (2f - 0.6f) / 0.8f, 1f);
        var ndc = Vector4.Transform(onPlane, oblique);
        Assert.Equal(-1f, ndc.Z / ndc.W, 4);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(0f, 0f)]
    public void Sgn_gives_the_sign_or_zero(float a, float expected) => Assert.Equal(expected, PlanarRealtimeReflect.sgn(a));
}

/// <summary>
/// xUnit makes a new instance for each test case, so the runtime and main camera start fresh. The
/// shader registration and the s_InsideRendering flag are static and outlive an instance.
/// </summary>
public class PlanarReflectionTests : IDisposable
{
    /// <summary>
    /// Reflection cameras leave this layer out of their culling mask, so a surface placed on it is
    /// not drawn in any reflection.
    /// </summary>
    private const int WaterLayer = 4;
    private readonly Runtime _rt = new(new RuntimeOptions { LogToConsole = false });
    private Camera _main = null!;

    /// <summary>
    /// Runs once, before the first instance, because Surface looks the shader up by name. The
    /// listed properties include the texture and matrix that the tests read back from the material.
    /// </summary>
    static PlanarReflectionTests()
    {
        Shader.Register("Test/Mirror", "#version 330\nvoid main(){}", "#version 330\nvoid main(){}", new[] { "_ReflectionTex", "_ProjMatrix", "_Color" });
    }

    /// <summary>
    /// The flag is reset by hand because a test that failed in mid-render could leave it set and
    /// stop later tests from reflecting.
    /// </summary>
    public void Dispose()
    {
        _rt.Shutdown();
        PlanarRealtimeReflect.s_InsideRendering = false;
    }

    private void Load(Action build) => _rt.Scenes.LoadNow(new SceneDefinition(0, "Mirror", _ => build()));

    /// <summary>
    /// The position and the target must differ, since normalising a zero vector gives NaN, and the
    /// view should not run straight up or down, where the up vector gives no roll.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(lookAt - at), Vector3.UnitY);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Each surface gets a material of its own, because the mirror writes its texture and matrix to
    /// the shared material and two surfaces would overwrite each other. Pass layer 0 when the
    /// surface itself must be visible to reflection cameras.
    /// </summary>
    private static PlanarRealtimeReflect Surface(string name, Vector3 at, int layer = WaterLayer, Quaternion? rotation = null)
    {
        var go = Primitives.CreateObject(PrimitiveType.Plane, name, new Material(Shader.Find("Test/Mirror")!));
        go.layer = layer;
        go.transform.position = at;
        if (rotation.HasValue) go.transform.rotation = rotation.Value;
        return go.AddComponent<PlanarRealtimeReflect>();
    }

    private static DrawProbe Probe(string name, Vector3 at, int layer = 0, float size = 1f)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.layer = layer;
        go.transform.position = at;
        go.transform.localScale = new Vector3(size, size, size);
        return go.AddComponent<DrawProbe>();
    }

    private void Frame() => _rt.Tick(1f / 60f);

    [Fact]
    public void A_viewed_surface_gets_a_mirrored_camera_a_shared_texture_and_the_matrices_for_its_shader()
    {
        PlanarRealtimeReflect water = null!;
        DrawProbe tower = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), new Vector3(0f, 0f, 10f));
            water = Surface("Water", Vector3.Zero);
            tower = Probe("Tower", new Vector3(0f, 3f, 12f));
        });
        // Read before the frame so that the check at the end can show that rendering put the
        // setting back.
        int pixelLights = QualitySettings.pixelLightCount;
        Frame();

        var (key, reflection) = Assert.Single(water.m_ReflectionCameras);
        Assert.Same(_main, key);
        Assert.Equal($"Surface Refl Camera id{water.GetInstanceID()} for {_main.GetInstanceID()}", reflection.name);
        Assert.False(reflection.enabled);
        Assert.NotNull(reflection.GetComponent<Skybox>());
        Assert.Equal(HideFlags.HideAndDontSave, reflection.gameObject.hideFlags);
        var tex = water.m_ReflectionTexture!;
        Assert.Equal((1024, 1024, 16), (tex.width, tex.height, tex.depth));
        Assert.True(tex.isPowerOfTwo);
        Assert.Equal("__SurfaceReflection" + water.GetInstanceID(), tex.name);
        Assert.Same(tex, reflection.targetTexture);
        Assert.Same(tex, water.GetComponent<Renderer>()!.sharedMaterial!.GetTexture("_ReflectionTex"));

        // The tower was drawn by the main camera and by the reflection camera standing at the main one's mirror image.
        Assert.Equal(new[] { reflection.name, "Main" }, tower.Cameras);
        // Mirrored through the plane lifted by the clip offset: y = 2 · 0.07 - 5.
        Assert.Equal(-4.86f, tower.Positions[0].Y, 4);
        // The plane is horizontal, so mirroring changes only the height.
        Assert.Equal(-10f, tower.Positions[0].Z, 4);
        // After rendering, the reflection camera stands at the main camera's own position again;
        // its mirrored position can be seen only from inside the pass.
        Assert.Equal(_main.transform.position, reflection.transform.position);

        // "_ProjMatrix" maps a surface point to where the main camera sees it on screen, 0..1.
        var proj = water.GetComponent<Renderer>()!.sharedMaterial!.GetMatrix("_ProjMatrix");
        var point = new Vector3(1.5f, 0f, 3f);
        var p = Vector4.Transform(new Vector4(point, 1f), proj);
        var screen = _main.WorldToViewportPoint(point);
        // Dividing by W is the perspective divide, needed before the result can be compared with
        // viewport coordinates.
        Assert.Equal(screen.X, p.X / p.W, 4);
        Assert.Equal(screen.Y, p.Y / p.W, 4);

        // All three are global. Left changed, they would affect the next thing drawn: reflections
        // skipped, faces culled the wrong way round, or a different number of pixel lights.
        Assert.False(PlanarRealtimeReflect.s_InsideRendering);
        Assert.False(GL.invertCulling);
        Assert.Equal(pixelLights, QualitySettings.pixelLightCount);
    }

    [Fact]
    public void A_new_resolution_remakes_the_texture_once_and_keeps_the_cameras()
    {
        PlanarRealtimeReflect water = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), Vector3.Zero);
            water = Surface("Water", Vector3.Zero);
        });
        Frame();
        var first = water.m_ReflectionTexture!;
        var camera = water.m_ReflectionCameras[_main];
        Frame();
        // Nothing changed between the two frames, so the texture must be reused and not made
        // again.
        Assert.Same(first, water.m_ReflectionTexture);

        water.m_TextureResolution = 256;
        Frame();
        var second = water.m_ReflectionTexture!;
        Assert.NotSame(first, second);
        Assert.True(first.IsReleased);
        Assert.Equal(256, second.width);
        // The size the texture was made for is remembered, so the next frame finds no difference
        // and keeps it.
        Assert.Equal(256, water.m_OldReflectionTextureSize);
        Frame();
        Assert.Same(second, water.m_ReflectionTexture);
        Assert.Same(camera, water.m_ReflectionCameras[_main]);
        Assert.Single(water.m_ReflectionCameras);
    }

    [Fact]
    public void Two_viewing_cameras_get_two_reflection_cameras_sharing_one_texture_and_disabling_releases_all()
    {
        PlanarRealtimeReflect water = null!;
        Camera other = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), Vector3.Zero);
            other = MakeCamera("Other", new Vector3(8f, 3f, -6f), Vector3.Zero);
            water = Surface("Water", Vector3.Zero);
        });
        Frame();
        Frame();
        Assert.Equal(2, water.m_ReflectionCameras.Count);
        var a = water.m_ReflectionCameras[_main];
        var b = water.m_ReflectionCameras[other];
        Assert.NotSame(a, b);
        // One texture is enough because each mirror image is drawn just before its own viewer
        // draws the surface.
        Assert.Same(a.targetTexture, b.targetTexture);

        var tex = water.m_ReflectionTexture!;
        // No frame is stepped after this, so the clean-up has to happen within the assignment
        // itself.
        water.enabled = false;
        Assert.Null(water.m_ReflectionTexture);
        Assert.True(tex.IsReleased);
        Assert.Empty(water.m_ReflectionCameras);
        Assert.True(a == null && b == null, "the reflection cameras are gone");
    }

    [Fact]
    public void Layer_four_is_never_reflected_and_nothing_below_the_lifted_clip_plane_is_either()
    {
        PlanarRealtimeReflect water = null!;
        DrawProbe onWaterLayer = null!, justAbove = null!, wellAbove = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), new Vector3(0f, 0f, 6f));
            water = Surface("Water", Vector3.Zero, layer: 0);
            // All bits set, layer four included, so its absence from the mask below must come from
            // the component.
            water.m_ReflectLayers = -1;
            onWaterLayer = Probe("Buoy", new Vector3(-2f, 1f, 6f), layer: WaterLayer);
            // The cube reaches from 0.005 to 0.065, wholly under the clip plane at 0.07, yet the
            // main camera still sees it.
            justAbove = Probe("Film", new Vector3(0f, 0.035f, 6f), size: 0.06f); // between the surface and 0.07 above it
            wellAbove = Probe("Post", new Vector3(2f, 1f, 6f));
        });
        Frame();
        var reflection = water.m_ReflectionCameras[_main];
        Assert.Equal(0, reflection.cullingMask & (1 << WaterLayer));
        Assert.Equal(0.07f, water.m_finalClipPlaneOffset);
        Assert.Equal(new[] { "Main" }, onWaterLayer.Cameras);
        Assert.Equal(new[] { "Main" }, justAbove.Cameras);
        Assert.Equal(new[] { reflection.name, "Main" }, wellAbove.Cameras);
    }

    [Fact]
    public void The_reflection_leaves_out_what_could_show_only_beside_the_surface()
    {
        PlanarRealtimeReflect water = null!;
        DrawProbe over = null!, aside = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), new Vector3(0f, 0f, 6f));
            // The surface reaches 5 units either way from its centre, so the tower at x = 20
            // stands far outside its edge.
            water = Surface("Water", Vector3.Zero); // 10 x 10
            over = Probe("Post", new Vector3(2f, 1f, 6f));
            // In view at the right of the picture, and so is its mirror image: but beside the water, not in it.
            aside = Probe("Tower", new Vector3(20f, 1f, 12f));
        });
        Frame();
        var reflection = water.m_ReflectionCameras[_main];
        Assert.Equal(new[] { reflection.name, "Main" }, over.Cameras);
        Assert.Equal(new[] { "Main" }, aside.Cameras);
    }

    [Fact]
    public void Two_mirrors_facing_each_other_never_draw_a_reflection_inside_a_reflection()
    {
        PlanarRealtimeReflect floor = null!, ceiling = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 2f, -12f), new Vector3(0f, 2f, 0f));
            floor = Surface("Floor", Vector3.Zero, layer: 0);
            // Half a turn about X makes the ceiling face down at the floor. Both surfaces are on
            // layer 0, so each is visible to the other's reflection camera and would start a
            // nested reflection if nothing prevented it.
            ceiling = Surface("Ceiling", new Vector3(0f, 4f, 0f), layer: 0, rotation: Quaternion.Euler(180f, 0f, 0f));
        });
        Frame();
        var renders = RenderSystem.Of(_rt);
        Frame();
        // The main view and one reflection per mirror; each mirror's table knows only the main camera.
        Assert.Equal(3, renders.CameraRendersLastFrame);
        Assert.Same(_main, Assert.Single(floor.m_ReflectionCameras).Key);
        Assert.Same(_main, Assert.Single(ceiling.m_ReflectionCameras).Key);
    }

    [Theory]
    [InlineData(true, false, 1f)]   // offset from the mesh: distance to its first vertex plus the offset
    [InlineData(false, true, -1f)]  // inverted: minus that distance
    [InlineData(true, true, 1f)]    // both set: the first rule wins
    [InlineData(false, false, 0f)]
    public void The_clip_offset_can_come_from_the_mesh(bool fromMesh, bool inverted, float distanceSign)
    {
        PlanarRealtimeReflect water = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), Vector3.Zero);
            water = Surface("Water", Vector3.Zero);
            // Set while the scene is built, before the first frame works out the offset.
            water.m_BaseClipOffsetFromMesh = fromMesh;
            water.m_BaseClipOffsetFromMeshInverted = inverted;
        });
        Frame();
        // The plane primitive is centred on its origin: its first vertex is a corner, well away from it.
        float b = Vector3.Distance(Vector3.Zero, water.GetComponent<MeshFilter>()!.sharedMesh!.VertexSpan[0]);
        Assert.True(b > 1f);
        // For a 10 × 10 plane the corner is about 7.07 away, so the cases give roughly 7.14,
        // -7.00, 7.14 and 0.07.
        Assert.Equal(distanceSign * b + 0.07f, water.m_finalClipPlaneOffset, 4);
    }

    [Fact]
    public void A_slowly_moving_view_redraws_the_mirror_every_other_frame_a_fast_one_or_a_new_texture_at_once()
    {
        PlanarRealtimeReflect water = null!;
        DrawProbe tower = null!;
        Load(() =>
        {
            _main = MakeCamera("Main", new Vector3(0f, 5f, -10f), new Vector3(0f, 0f, 12f));
            water = Surface("Water", Vector3.Zero);
            water.m_TextureResolution = 64;
            water.gameObject.AddComponent<ReflectionDetail>();
            tower = Probe("Tower", new Vector3(0f, 3f, 12f));
        });
        var detail = water.GetComponent<ReflectionDetail>()!;
        // The first frame creates the reflection camera and texture, which forces a draw; the
        // counting below starts only after that.
        for (int i = 0; i < 3; i++) Frame();
        var mirror = water.m_ReflectionCameras[_main];
        Assert.Equal(detail.detailScale, mirror.detailScale);

        // Counts the frames in which the mirror was redrawn, by looking for its camera's name
        // among the passes that drew the tower. It works only while the tower is visible in the
        // mirror. The action runs before each frame, so that frame already renders the new pose.
        int MirrorDraws(int frames, Action? everyFrame = null)
        {
            tower.Cameras.Clear();
            for (int i = 0; i < frames; i++) { everyFrame?.Invoke(); Frame(); }
            int n = 0;
            foreach (var c in tower.Cameras) if (c == mirror.name) n++;
            return n;
        }

        var drift = new Vector3(0.05f, 0f, 0f);
        // A drift of 0.05 a frame still counts as slow, so 8 frames give 4 draws; standing still
        // gives the same half rate, 2 in 4.
        Assert.Equal(4, MirrorDraws(8, () => _main.transform.position += drift));
        Assert.Equal(2, MirrorDraws(4));
        // A resized texture is drawn in the frame it is made, whatever the rate.
        Frame();
        water.m_TextureResolution = 32;
        tower.Cameras.Clear();
        Frame();
        Assert.Contains(mirror.name, tower.Cameras);
        // The resize kept the same reflection camera, so the name that MirrorDraws compares with
        // stays valid.
        Assert.Same(mirror, water.m_ReflectionCameras[_main]);
        // Fast: a metre a frame, or a turn of a degree a frame.
        Assert.Equal(6, MirrorDraws(6, () => _main.transform.position += Vector3.UnitX));
        Assert.Equal(6, MirrorDraws(6, () => _main.transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Mathf.Deg2Rad)));
        // A second viewer shares the texture: each must draw its own mirror every frame, however still they stand.
        var second = MakeCamera("Second", new Vector3(2f, 5f, -10f), new Vector3(0f, 0f, 12f));
        // Lets the second viewer render once before the counting starts.
        Frame();
        // Only the main camera's mirror is counted: the second viewer has a reflection camera of
        // its own, whose name carries a different viewer id.
        Assert.Equal(4, MirrorDraws(4));
        Assert.Equal(2, detail.TrackedViewers);
        // Once it is destroyed its pose is forgotten and the one left alone goes back to the slower rate.
        Component.Destroy(second.gameObject);
        Frame();    // destroyed at the end of this one
        Frame();
        Assert.Equal(1, detail.TrackedViewers);
        // Back to one draw in two frames, which shows that the full rate came from the second
        // viewer and not from movement.
        Assert.Equal(2, MirrorDraws(4));
    }
}
