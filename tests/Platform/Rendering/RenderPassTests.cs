/*
 * Ticks a Runtime without console logging and checks what was drawn, in which order and with which
 * material. RenderProbe notes Camera.current on each OnWillRenderObject, NestedRenderer starts a
 * second camera from inside that callback, and CrosshairProbe draws through GUI. RenderPassTests
 * gets a new Runtime for each test, because xUnit makes a new instance of the class each time, and
 * shuts it down in Dispose. Objects made by MakeCamera and MakeBox take part from the next Tick,
 * and the probes' lists keep growing until a test clears them. The material, mesh and primitive
 * tests check results directly, without a Tick.
 */
namespace TarvelHero.Platform.Tests.Rendering;

/// <summary>Records each OnWillRenderObject with the camera that was drawing.</summary>
public sealed class RenderProbe : Behaviour
{
    /// <summary>
    /// Grows over the ticks, so a comparison covers the whole history since the last Clear, not
    /// just the latest frame.
    /// </summary>
    public readonly List<string> Seen = new();
    public override void OnWillRenderObject() => Seen.Add(Camera.current?.name ?? "none");
}

/// <summary>Renders another camera from inside a render, as a reflective surface does.</summary>
public sealed class NestedRenderer : Behaviour
{
    public Camera? Other;
    public string? CurrentAfterNested;
    public override void OnWillRenderObject()
    {
        // Other's render reaches this same object and raises the callback again. The second
        // condition ends it there; without it Other would render itself without end.
        if (Other is null || Camera.current == Other) return;
        Other.Render();
        // Read after the nested render has returned, so it names the outer camera only if Render
        // put it back. Each outer camera overwrites it, and the last one's value remains.
        CurrentAfterNested = Camera.current?.name;
    }
}

public class RenderPassTests : IDisposable
{
    private readonly Runtime _rt = new(new RuntimeOptions { LogToConsole = false });

    public void Dispose() => _rt.Shutdown();

    private static Camera MakeCamera(string name, Vector3 pos, float depth = 0, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = pos;
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    }

    private static (MeshRenderer r, RenderProbe probe) MakeBox(string name, Vector3 pos, int layer = 0)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.layer = layer;
        go.transform.position = pos;
        // The probe sits on the same object as the renderer, so it hears that renderer's callbacks
        // and nothing from other boxes.
        return (go.GetComponent<MeshRenderer>()!, go.AddComponent<RenderProbe>());
    }

    [Fact]
    public void Only_renderers_in_view_and_on_the_cameras_layers_hear_that_they_are_drawn()
    {
        var cam = MakeCamera("Main", Vector3.Zero, tag: "MainCamera");
        var (front, frontProbe) = MakeBox("Front", new Vector3(0, 0, 10));
        var (behind, behindProbe) = MakeBox("Behind", new Vector3(0, 0, -10));
        // One unit to the side at distance 10 is well in view, so only the layer can keep this box
        // from the main camera.
        var (_, mapProbe) = MakeBox("MapOnly", new Vector3(1, 0, 10), layer: 10);
        var (_, farProbe) = MakeBox("BeyondFar", new Vector3(0, 0, 2000));
        // Clears bit 10 and leaves the other bits set, so the boxes on layer 0 are still drawn.
        cam.cullingMask = ~(1 << 10);

        _rt.Tick(1 / 60f);
        Assert.Equal(new[] { "Main" }, frontProbe.Seen);
        Assert.Empty(behindProbe.Seen);
        Assert.Empty(mapProbe.Seen);
        Assert.Empty(farProbe.Seen);
        Assert.True(front.isVisible);
        Assert.False(behind.isVisible);
        Assert.Null(Camera.current);

        // A map camera that sees layer 10 alone.
        var map = MakeCamera("Map", new Vector3(0, 0, -1), depth: 5);
        // Only bit 10 is set. The map camera therefore draws MapOnly but not Front, although both
        // lie ahead of it, and Front gains just one more "Main" in this tick.
        map.cullingMask = 1 << 10;
        _rt.Tick(1 / 60f);
        Assert.Equal(new[] { "Map" }, mapProbe.Seen);
        Assert.Equal(new[] { "Main", "Main" }, frontProbe.Seen);

        // Turning round brings the one behind into view.
        cam.transform.eulerAngles = new Vector3(0, 180, 0);
        // Half a turn about Y points the camera down -Z, towards the box at z = -10. The single
        // entry covers all three ticks, so the first two added none.
        _rt.Tick(1 / 60f);
        Assert.Single(behindProbe.Seen);
        Assert.Same(cam, Camera.main);
    }

    [Fact]
    public void Target_texture_cameras_draw_first_then_by_depth_and_nested_renders_restore_the_current_camera()
    {
        var late = MakeCamera("Late", Vector3.Zero, depth: 2);
        var early = MakeCamera("Early", Vector3.Zero, depth: -1);
        var inset = MakeCamera("Inset", Vector3.Zero, depth: 9);
        // By depth 9 alone Inset would draw last. The target texture puts it first, which shows
        // that the target is compared before the depth.
        inset.targetTexture = new RenderTexture(64, 64, 16);
        var mirror = MakeCamera("Mirror", Vector3.Zero);
        mirror.enabled = false; // rendered only on demand
        var (_, probe) = MakeBox("Box", new Vector3(0, 0, 5));
        // Added after the probe. The expected list needs the probe to note the outer camera before
        // this component starts the mirror, giving pairs such as "Inset", "Mirror".
        var nested = probe.gameObject.AddComponent<NestedRenderer>();
        nested.Other = mirror;

        _rt.Tick(1 / 60f);
        // Each outer camera renders the mirror from inside its own render of the box.
        Assert.Equal(new[] { "Inset", "Mirror", "Early", "Mirror", "Late", "Mirror" }, probe.Seen);
        Assert.Equal("Late", nested.CurrentAfterNested);
        Assert.Null(Camera.current);
    }

    /// <summary>Asks its cameras for a picture every frame, as reflections drawn on demand do.</summary>
    private sealed class OnDemand : Behaviour
    {
        public Camera[] Cameras = [];
        /// <summary>
        /// Asks on each frame without looking at the interval. Whether a request leads to a drawing
        /// is decided inside Render, and that decision is what the test observes.
        /// </summary>
        public override void LateUpdate()
        {
            foreach (var c in Cameras) c.Render();
        }
    }

    [Fact]
    public void Cameras_drawn_on_demand_every_few_frames_take_turns_and_a_new_target_is_drawn_at_once()
    {
        // Disabled, so the frame itself does not draw it and each picture comes from a request by
        // OnDemand.
        Camera Slow(string name, int interval)
        {
            var c = MakeCamera(name, Vector3.Zero);
            c.enabled = false;
            c.renderInterval = interval;
            c.targetTexture = new RenderTexture(32, 32, 16);
            return c;
        }
        var a = Slow("A", 2);
        var b = Slow("B", 2);
        var c3 = Slow("C", 3);
        var (_, probe) = MakeBox("Box", new Vector3(0, 0, 5));
        var asker = new GameObject("Asker").AddComponent<OnDemand>();
        asker.Cameras = [a, b];

        // One string per frame, the names of the cameras that drew the box, in order. The names
        // are single letters so that "AB" reads as A, then B.
        var perFrame = new List<string>();
        void Run(int frames)
        {
            // Only the record starts again at index 0. The cameras keep their turns from the
            // previous Run.
            perFrame.Clear();
            for (int i = 0; i < frames; i++)
            {
                probe.Seen.Clear();
                _rt.Tick(1 / 60f);
                perFrame.Add(string.Join("", probe.Seen));
            }
        }
        // Both are new in the first frame and neither is due in the next; then they share the frames, each drawn
        // every other one.
        Run(8);
        Assert.Equal("AB", perFrame[0]);
        Assert.Equal("", perFrame[1]);
        // Drawn in frame 0 with interval 2, both are due in frame 2. A goes then and B waits until
        // frame 3, after which each keeps its own rhythm: A in 2, 4, 6 and B in 3, 5, 7.
        Assert.Equal(new[] { "A", "B", "A", "B", "A", "B" }, perFrame.Skip(2));

        // Three cameras, one every third frame: none waits more than a frame past its turn.
        asker.Cameras = [a, b, c3];
        Run(12);
        // -1 means not drawn yet, so a camera's first drawing sets a start and has no gap to
        // check.
        int[] last = [-1, -1, -1];
        for (int f = 0; f < perFrame.Count; f++)
            for (int k = 0; k < 3; k++)
                if (perFrame[f].Contains("ABC"[k]))
                {
                    // The gap may be the interval or one frame more: 2 to 3 for A and B, 3 to 4
                    // for C.
                    if (last[k] >= 0) Assert.InRange(f - last[k], k < 2 ? 2 : 3, k < 2 ? 3 : 4);
                    last[k] = f;
                }
        // The gap check sees nothing of a camera that stops being drawn. With frames 0 to 11, this
        // demands a drawing within the last four.
        Assert.All(last, l => Assert.True(l >= 8));

        // A target made again is drawn in the frame it changes, whoever was drawn then.
        asker.Cameras = [a, b];
        Run(2);
        // B's target is replaced before A's, yet "AB" is expected: the order follows the asker's
        // array.
        b.targetTexture = new RenderTexture(16, 16, 16);
        a.targetTexture = new RenderTexture(16, 16, 16);
        Run(1);
        Assert.Equal("AB", perFrame[0]);
    }

    [Fact]
    public void A_renderers_own_material_does_not_leak_into_the_shared_one()
    {
        var shared = new Material(Shader.Find("Standard")!) { color = Color.red };
        shared.mainTextureOffset = new Vector2(0.25f, 0);
        var (a, _) = MakeBox("A", Vector3.Zero);
        var (b, _) = MakeBox("B", Vector3.One);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material gives this renderer a copy and puts it in place of the shared one, so
        // a.sharedMaterial returns the copy from here on while b keeps the shared one.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material); // one copy, not one per read
        Assert.Equal(Color.red, own.color);
        own.color = Color.green;
        own.mainTextureOffset = new Vector2(0.5f, 0.5f);
        own.SetFloat("_Glossiness", 0.8f);
        own.SetMatrix("_ProjMatrix", Matrix4x4.CreateScale(2));

        Assert.Equal(Color.red, shared.color);
        Assert.Equal(new Vector2(0.25f, 0), shared.mainTextureOffset);
        // The glossiness and the matrix were set on the copy only, so the shared material still
        // answers 0 and identity.
        Assert.Equal(0f, shared.GetFloat("_Glossiness"));
        Assert.Equal(Matrix4x4.Identity, shared.GetMatrix("_ProjMatrix"));
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(own, a.sharedMaterial);
        Assert.True(own.HasProperty("_MainTex"));
        Assert.False(own.HasProperty("_ReflectionTex"));
    }

    [Fact]
    public void A_puppets_parts_wear_the_skin_material_also_after_it_is_replaced_by_an_instance()
    {
        var skinMat = new Material("Standard") { color = Color.white };
        var root = new GameObject("Puppet");
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMaterial = skinMat;
        var arm = Primitives.CreateObject(PrimitiveType.Capsule, "Arm");
        arm.transform.SetParent(root.transform, false);
        var part = arm.GetComponent<MeshRenderer>()!;
        skin.Bind(part);

        Assert.Same(skinMat, part.DrawMaterial);
        var tex = new Texture2D(2, 2);
        // Reading skin.material swaps in an instance after Bind. The part has to follow the skin's
        // present material; one remembered at Bind would still be skinMat, without the texture.
        skin.material.mainTexture = tex;
        Assert.Same(tex, part.DrawMaterial.mainTexture);
        Assert.Null(skinMat.mainTexture);
        Assert.True(skin.bounds.Contains(arm.transform.position));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Primitive_faces_wind_clockwise_seen_from_outside(PrimitiveType type)
    {
        var m = Primitives.Create(type);
        var v = m.VertexSpan;
        var t = m.TriangleSpan;
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The cross product is twice the area, so this skips triangles below about 0.000005.
            // Their direction would be mostly rounding error.
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // These shapes are convex around the origin, so the centroid, read as a vector, points
            // outwards. A positive dot product means that the normal given by the vertex order
            // does too.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type} triangle {i / 3} faces inwards");
            checkedFaces++;
        }
        // Without this, a mesh whose triangles were all skipped would pass.
        Assert.True(checkedFaces > 4);
        // Recomputed normals agree with the authored ones.
        var authored = m.normals;
        // The authored normals have to be read before this call replaces them. For unit normals, a
        // dot product above 0.5 means less than 60 degrees apart, which leaves room for smoothing
        // on the round shapes.
        m.RecalculateNormals();
        var computed = m.normals;
        for (int i = 0; i < authored.Length; i++) Assert.True(Vector3.Dot(authored[i], computed[i]) > 0.5f, $"{type} vertex {i}");
    }

    [Fact]
    public void Primitive_sizes_are_the_ones_designers_expect()
    {
        Assert.Equal(new Vector3(1, 1, 1), Primitives.Get(PrimitiveType.Cube).bounds.size);
        Assert.Equal(new Vector3(10, 0, 10), Primitives.Get(PrimitiveType.Plane).bounds.size);
        var capsule = Primitives.Get(PrimitiveType.Capsule).bounds.size;
        Assert.Equal(2f, capsule.Y, 3);
        Assert.Equal(1f, capsule.X, 3);
        Assert.True(Primitives.Get(PrimitiveType.Plane).normals.All(n => n == Vector3.UnitY));
    }

    [Fact]
    public void Editing_a_mesh_bumps_its_version_and_bounds()
    {
        var filter = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshFilter>()!;
        var shared = filter.sharedMesh!;
        // Reading mesh gives the filter its own copy, so the edit below must leave the shared cube
        // centred on 0.
        var own = filter.mesh!;
        Assert.NotSame(shared, own);
        int v = own.Version;
        var verts = own.vertices;
        for (int i = 0; i < verts.Length; i++) verts[i].Y += 3f;
        // The loop changed only the array. Assigning it back is the step after which the version
        // and the bounds are checked: a centre at 0 raised by 3 gives 3.
        own.vertices = verts;
        Assert.True(own.Version > v);
        Assert.Equal(3f, own.bounds.center.Y, 4);
        Assert.Equal(0f, shared.bounds.center.Y, 4);
        // Index 99 lies beyond the cube's vertices, and the setter must refuse it.
        Assert.Throws<ArgumentException>(() => own.triangles = new[] { 0, 1, 99 });
    }

    [Fact]
    public void Immediate_mode_drawings_are_collected_in_the_interface_pass()
    {
        var tex = new Texture2D(16, 16);
        var go = new GameObject("Hud");
        var hud = go.AddComponent<CrosshairProbe>();
        hud.Tex = tex;
        MakeCamera("Main", Vector3.Zero, tag: "MainCamera");
        _rt.Tick(1 / 60f);
        var gui = _rt.FindSystem<GuiSystem>()!;
        var cmd = Assert.Single(gui.LastFrame);
        Assert.Equal(new Rect(Screen.width / 2 - 16, Screen.height / 2 - 16, 16, 16), cmd.Position);
        Assert.Same(tex, cmd.Texture);
    }
}

public sealed class CrosshairProbe : Behaviour
{
    /// <summary>
    /// Must be set before the first Tick, since OnGUI uses it without a null check.
    /// </summary>
    public Texture2D? Tex;
    public override void OnGUI() => GUI.DrawTexture(new Rect(Screen.width / 2 - Tex!.width, Screen.height / 2 - Tex.height, Tex.width, Tex.height), Tex);
}
