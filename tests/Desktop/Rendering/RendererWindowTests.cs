/*
 * Draws small scenes in a real window and judges the renderer by captured pixels and by its own
 * counters. Each test hands WithWindow two callbacks: the first builds the scene while it loads,
 * the second steps frames and asserts. They share objects through captured locals, which start as
 * null! and are filled by the build step, so nothing may read them before the scene is loaded.
 * Pixels come from CaptureAfter, whose images live in native memory and must be unloaded by
 * whoever asked for them. Static state that a test changes, such as GL.invertCulling, has to be
 * put back before the test ends.
 */
using System.Diagnostics;
using TarvelHero.Content;
using TarvelHero.Demos;
using TarvelHero.Desktop.Rendering;
using Xunit.Abstractions;
using RlColor = Raylib_cs.Color;
using Raylib = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace TarvelHero.Desktop.Tests.Rendering;

public class RendererWindowTests
{
    /// <summary>
    /// Receives measured pixel counts and frame times, so a run leaves its numbers behind and not
    /// just pass or fail.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public RendererWindowTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Opens a window, builds a scene, runs frames through the renderer, closes everything.</summary>
    private static void WithWindow(int width, int height, Action<Scene> build, Action<Runtime, RaylibRenderer> run) =>
        TestWindow.Run(width, height, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                var renderer = RaylibRenderer.Install(rt);
                rt.AddSystem(new RaylibUiRenderer());
                // The build callback runs as part of this load, after the renderer and the
                // interface system are in place, so run can rely on every object that build
                // created.
                rt.Scenes.LoadNow(new SceneDefinition(-1, "Test", build));
                run(rt, renderer);
            }
            finally
            {
                // A failed assertion leaves run as an exception; the finally still shuts the
                // runtime down before the window code gets control back.
                rt.Shutdown();
            }
        });

    private static void Frame(Runtime rt, float dt = 1 / 60f) => TestWindow.Frame(rt, dt);

    /// <summary>Draws a frame and tells whether the pixel in the middle is bright (a white shape on black).</summary>
    private static bool CentreIsLit(Runtime rt, int width, int height)
    {
        var img = CaptureAfter(rt);
        // Only the red channel is read at the end, which is enough for white on black but would
        // also accept a red or yellow centre.
        var c = Raylib.GetImageColor(img, width / 2, height / 2);
        Raylib.UnloadImage(img);
        return c.R > 200;
    }

    /// <summary>
    /// The caller owns the returned image and must pass it to Raylib.UnloadImage; the garbage
    /// collector does not free its pixels.
    /// </summary>
    private static Raylib_cs.Image CaptureAfter(Runtime rt) => TestWindow.Capture(rt);

    /// <summary>
    /// Both interface passes show the same render texture in the same rectangle, one after the
    /// other, so a single checker can judge each. Colours are split between the cameras: red
    /// belongs to the main view, while green, yellow and blue belong to the inset.
    /// </summary>
    [DisplayFact]
    public void A_render_texture_camera_shows_its_own_view_in_the_corner_in_both_interface_passes()
    {
        const int W = 640, H = 360;
        // Covers x from 464 to 624 and y from 16 to 136, counted from the top left as in the
        // captured image.
        Rect inset = new(W - 176, 16, 160, 120);
        TextureInCorner shower = null!;
        GameObject panel = null!;
        WithWindow(W, H, scene =>
        {
            RenderSettings.skyTopColor = new Color(0.2f, 0.3f, 0.8f);
            RenderSettings.skyHorizonColor = new Color(0.5f, 0.6f, 0.9f);
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.transform.eulerAngles = new Vector3(50, 30, 0);

            var main = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
            main.transform.position = new Vector3(0, 1, -6);
            var red = Primitives.CreateObject(PrimitiveType.Cube, "Red", new Material("Standard") { color = Color.red });
            red.transform.position = new Vector3(0, 1, 0);
            red.transform.localScale = new Vector3(3, 3, 3);

            // Far away, on its own layer: only the inset camera sees the green ball on yellow.
            var ball = Primitives.CreateObject(PrimitiveType.Sphere, "Green", new Material("Unlit/Color") { color = Color.green });
            ball.layer = 8;
            ball.transform.position = new Vector3(500, 0, 5);
            ball.transform.localScale = new Vector3(4, 4, 4);
            // A blue marker above the ball tells up from down in the inset.
            var marker = Primitives.CreateObject(PrimitiveType.Cube, "Blue", new Material("Unlit/Color") { color = Color.blue });
            marker.layer = 8;
            marker.transform.position = new Vector3(500, 2.6f, 5);
            marker.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            // Layers are bits of the mask: 1 << 8 is 256, and its complement lets the main camera
            // draw every layer but 8. The inset camera gets just that one bit.
            main.cullingMask = ~(1 << 8);
            var insetCam = new GameObject("Inset").AddComponent<Camera>();
            insetCam.transform.position = new Vector3(500, 0, 0);
            insetCam.clearFlags = CameraClearFlags.SolidColor;
            // No object in the main view is yellow, so yellow outside the inset means that this
            // camera's clear reached the screen.
            insetCam.backgroundColor = new Color(1, 1, 0);
            insetCam.cullingMask = 1 << 8;
            insetCam.targetTexture = new RenderTexture(160, 120, 16);

            // The immediate-mode pass draws it first; an interface panel's raw image takes over later.
            shower = new GameObject("Shower").AddComponent<TextureInCorner>();
            shower.Texture = insetCam.targetTexture;
            shower.Where = inset;
            var canvas = UiFactory.Canvas();
            var raw = new GameObject("Inset View");
            raw.transform.SetParent(canvas.transform, false);
            var image = raw.AddComponent<RawImage>();
            image.texture = insetCam.targetTexture;
            // The window is half the reference size, so 320 x 240 becomes 160 x 120 pixels and the
            // margin of 32 becomes 16: exactly the inset rectangle that CheckInset examines.
            image.rectTransform.Place(new Vector2(1, 1), new Vector2(-32, -32), new Vector2(320, 240)); // reference 1280 x 720
            panel = raw;
            // Hidden at first, so the first check cannot pass on the panel's picture when the
            // immediate-mode pass draws nothing.
            panel.SetActive(false);
        }, (rt, renderer) =>
        {
            for (int i = 0; i < 3; i++) Frame(rt);
            CheckInset(CaptureAfter(rt), "immediate-mode");
            // The immediate-mode drawing goes off as the panel comes on, so the second check sees
            // the raw image alone.
            shower.enabled = false;
            panel.SetActive(true);
            Frame(rt);
            CheckInset(CaptureAfter(rt), "raw image");
        });

        // Takes over the image and unloads it even when an assertion fails.
        void CheckInset(Raylib_cs.Image img, string pass)
        {
            try
            {
                // Every second pixel in both directions is sampled, so the inset gives about 80 x
                // 60 = 4800 samples. The ball then needs more than 240 green ones and the
                // background more than 960 yellow ones.
                int green = 0, yellow = 0, insetPixels = 0, mainYellow = 0, mainRed = 0, blueTop = 0, blueBottom = 0;
                for (int y = 0; y < H; y += 2)
                    for (int x = 0; x < W; x += 2)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        bool isGreen = c.G > 150 && c.R < 90 && c.B < 90;
                        bool isYellow = c.R > 200 && c.G > 200 && c.B < 60;
                        // The red box has the Standard material and is lit by the sun, so its
                        // floor of 120 is lower than those of the unlit colours.
                        bool isRed = c.R > 120 && c.G < 60 && c.B < 60;
                        if (inset.Contains(new Vector2(x, y)))
                        {
                            insetPixels++;
                            if (isGreen) green++;
                            if (isYellow) yellow++;
                            // Image rows count downwards, so a y below the inset's centre of 76 is
                            // its upper half, where the marker above the ball belongs.
                            if (c.B > 200 && c.R < 60 && c.G < 60) { if (y < inset.center.Y) blueTop++; else blueBottom++; }
                        }
                        else
                        {
                            if (isYellow) mainYellow++;
                            if (isRed) mainRed++;
                        }
                    }
                _out.WriteLine($"{pass}: inset {green} green, {yellow} yellow, blue {blueTop} above / {blueBottom} below of {insetPixels}; main view {mainRed} red, {mainYellow} yellow");
                // A render texture drawn without the needed vertical flip puts the marker in the
                // lower half. A marker that is not drawn at all fails here too.
                Assert.True(blueTop > 10 && blueBottom == 0, $"{pass}: the inset is upside down");
                Assert.True(green > insetPixels / 20, $"{pass}: the inset shows no ball");
                Assert.True(yellow > insetPixels / 5, $"{pass}: the inset shows no background of its own");
                Assert.True(mainRed > 500, $"{pass}: the main view shows no red box");
                Assert.True(mainYellow < 20, $"{pass}: the inset camera's picture leaked into the main view");
                var centre = Raylib.GetImageColor(img, (int)inset.center.X, (int)inset.center.Y);
                Assert.True(centre.G > 150 && centre.R < 90, $"{pass}: the inset's centre is not the ball: {centre.R},{centre.G},{centre.B}");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
    }

    /// <summary>
    /// Goes from a full red screen to half a camera and then to none, so red left over from an
    /// earlier frame would show wherever the renderer fails to clear.
    /// </summary>
    [DisplayFact]
    public void The_screen_is_cleared_to_the_window_background_where_no_camera_clears_it()
    {
        const int W = 160, H = 120;
        Camera cam = null!;
        WithWindow(W, H, scene =>
        {
            cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(1f, 0f, 0f);
        }, (rt, renderer) =>
        {
            (RlColor Left, RlColor Right) Halves()
            {
                var img = CaptureAfter(rt);
                // Samples at x = 40 and x = 120, well away from the seam at x = 80. Both colours
                // are read before the finally frees the image.
                try { return (Raylib.GetImageColor(img, W / 4, H / 2), Raylib.GetImageColor(img, W * 3 / 4, H / 2)); }
                finally { Raylib.UnloadImage(img); }
            }
            static bool Red(RlColor c) => c.R > 240 && c.G < 10 && c.B < 10;
            // Compared exactly, so a change of the window's background colour in the renderer must
            // be repeated here.
            static bool Background(RlColor c) => c.R == 24 && c.G == 28 && c.B == 36;

            var (left, right) = Halves();
            Assert.True(Red(left) && Red(right), $"the camera's clear does not fill the screen: {left}, {right}");
            // A camera on the left half only: the right half is the window's, not last frame's red.
            cam.rect = new Rect(0f, 0f, 0.5f, 1f);
            for (int i = 0; i < 2; i++) Frame(rt);
            (left, right) = Halves();
            Assert.True(Red(left), $"the camera's half is {left}");
            Assert.True(Background(right), $"the uncovered half is {right}");
            // No camera at all: every buffer of the swap chain showed red before.
            cam.rect = new Rect(0f, 0f, 1f, 1f);
            // Fills the whole screen with red again, so the right half is put to the test once
            // more and does not simply keep the background from the step before.
            for (int i = 0; i < 2; i++) Frame(rt);
            cam.enabled = false;
            for (int i = 0; i < 2; i++) Frame(rt);
            (left, right) = Halves();
            Assert.True(Background(left) && Background(right), $"without a camera the screen is {left}, {right}");
        });
    }

    /// <summary>
    /// Looks at the quad from behind, from the front and through a mirrored view, which turns the
    /// winding round without moving the camera.
    /// </summary>
    [DisplayFact]
    public void A_one_sided_quad_is_drawn_from_the_front_only_and_a_mirrored_view_needs_inverted_culling()
    {
        const int W = 320, H = 240;
        Camera cam = null!;
        WithWindow(W, H, scene =>
        {
            cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -3);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // Between the camera and a mirror in the plane z = 0, facing the mirror (+Z), away from the camera.
            var quad = Primitives.CreateObject(PrimitiveType.Quad, "Quad", new Material("Unlit/Color") { color = Color.white });
            quad.transform.position = new Vector3(0, 0, -1);
            quad.transform.eulerAngles = new Vector3(0, 180, 0);
            quad.transform.localScale = new Vector3(2, 2, 1);
        }, (rt, renderer) =>
        {
            bool CentreLit() => CentreIsLit(rt, W, H);
            try
            {
                Assert.False(CentreLit(), "the quad's back is drawn");
                // On the far side of the quad and turned by 180 degrees, the camera looks back
                // along -Z at its front.
                cam.transform.position = new Vector3(0, 0, 3);
                cam.transform.eulerAngles = new Vector3(0, 180, 0);
                Assert.True(CentreLit(), "the quad's front is not drawn");

                // In the mirror the camera at z = -3 sees the quad's front, with the winding flipped.
                cam.transform.position = new Vector3(0, 0, -3);
                cam.transform.eulerAngles = Vector3.Zero;
                var mirror = Matrix4x4.CreateScale(1, 1, -1);
                // With row vectors the left factor acts first: a world point has its z negated and
                // then goes through the view. The quad at z = -1 appears at z = 1 with its front
                // towards the camera at z = -3. The right side reads the view of the pose just
                // set, so the pose has to be restored first.
                cam.worldToCameraMatrix = mirror * cam.worldToCameraMatrix;
                Assert.False(CentreLit(), "a mirrored view drew with normal culling");
                GL.invertCulling = true;
                Assert.True(CentreLit(), "inverted culling did not draw the mirrored front");
            }
            finally
            {
                // The flag is static and would outlast this window, turning the culling round for
                // whatever is drawn next.
                GL.invertCulling = false;
            }
            renderer.OverlayVisible = true;
            var shot = CaptureAfter(rt);
            renderer.OverlayVisible = false;
            var corner = Raylib.GetImageColor(shot, 12, 12);
            Raylib.UnloadImage(shot);
            Assert.True(corner.R < 40 && corner.G < 40, "the frame overlay is not drawn");
        });
    }

    /// <summary>
    /// Tells the two ways a mesh reaches the graphics card apart by the renderer's counters:
    /// MeshUploads for a full upload, ShapeUpdates for a rewrite of the existing buffers.
    /// </summary>
    [DisplayFact]
    public void A_mesh_given_new_positions_for_the_same_vertices_is_rewritten_in_place_and_drawn_where_it_moved()
    {
        const int W = 160, H = 120;
        MeshFilter filter = null!;
        WithWindow(W, H, scene =>
        {
            var cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -3);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            var quad = Primitives.CreateObject(PrimitiveType.Quad, "Quad", new Material("Unlit/Color") { color = Color.white });
            filter = quad.GetComponent<MeshFilter>()!;
        }, (rt, renderer) =>
        {
            bool CentreLit() => CentreIsLit(rt, W, H);
            var mesh = filter.mesh!;
            var rest = mesh.vertices;
            // A separate array, so the rest positions remain for moving the quad back.
            var lifted = new Vector3[rest.Length];
            Assert.True(CentreLit(), "the quad is not drawn");
            // Read after the quad has been drawn once, so its first upload is not counted against
            // the rewrites.
            int uploads = renderer.MeshUploads, rewrites = renderer.ShapeUpdates;
            // The lift has to exceed half the quad's height, or the centre would stay lit.
            for (int i = 0; i < rest.Length; i++) lifted[i] = rest[i] + new Vector3(0f, 0.8f, 0f);
            mesh.SetVertices(lifted);
            mesh.RecalculateNormals();
            Assert.False(CentreLit(), "the moved quad is drawn where it was");
            mesh.SetVertices(rest);
            Assert.True(CentreLit(), "the quad moved back is not drawn");
            Assert.Equal(uploads, renderer.MeshUploads);
            // Two moves, each followed by a draw, give two rewrites. New positions and
            // recalculated normals before the same draw count as one.
            Assert.Equal(rewrites + 2, renderer.ShapeUpdates);
            // New texture coordinates change more than the shape: the mesh is uploaded again.
            mesh.uv = mesh.uv;
            // The coordinates keep their values; assigning them is what calls for the upload. This
            // draw must come before the counter is read.
            Assert.True(CentreLit());
            Assert.Equal(uploads + 1, renderer.MeshUploads);
        });
    }

    /// <summary>
    /// Uses the rewrite counter to see when the waves move, then recomputes the surface to show
    /// that a pause leaves no trace in its shape.
    /// </summary>
    [DisplayFact]
    public void Waves_roll_on_every_frame_a_camera_draws_them_rest_while_none_does_and_catch_up_when_one_looks_again()
    {
        const int W = 160, H = 120;
        TarvelHero.Game.WavesManage waves = null!;
        Camera cam = null!;
        WithWindow(W, H, scene =>
        {
            cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 6f, -12f);
            cam.transform.LookAt(Vector3.Zero);
            var plane = Primitives.CreateObject(PrimitiveType.Plane, "Water", new Material("Unlit/Color") { color = Color.white });
            waves = plane.AddComponent<TarvelHero.Game.WavesManage>();
            waves.scale = 0.3f;
        }, (rt, renderer) =>
        {
            for (int i = 0; i < 3; i++) Frame(rt);
            int seen = renderer.ShapeUpdates;
            for (int i = 0; i < 10; i++) Frame(rt);
            // Exactly one rewrite for each of the ten frames in which the water is in view.
            Assert.Equal(seen + 10, renderer.ShapeUpdates);

            // The target is level with the camera and behind it, so the view turns from the water
            // to -Z and the plane falls outside it.
            cam.transform.LookAt(new Vector3(0f, 6f, -40f));
            Frame(rt);
            Frame(rt);
            // Taken two frames after the turn, so an update still under way from the last visible
            // frame does not count as movement.
            int away = renderer.ShapeUpdates, version = waves.mesh!.Version;
            for (int i = 0; i < 20; i++) Frame(rt);
            Assert.Equal(away, renderer.ShapeUpdates);
            // The version belongs to the mesh itself: if it stands still, the vertices were not
            // recomputed either, beyond the renderer merely skipping their transfer.
            Assert.Equal(version, waves.mesh.Version);

            cam.transform.LookAt(Vector3.Zero);
            Frame(rt);
            // One rewrite makes up for the whole pause; the missed frames are not replayed one by
            // one.
            Assert.Equal(away + 1, renderer.ShapeUpdates);
            // No frame may run between here and the comparison, as the expected heights hold for
            // the time of the frame just drawn.
            float t = rt.TimeState.time;
            var rest = waves.height!;
            var now = waves.mesh.VertexSpan;
            for (int i = 0; i < rest.Length; i++)
            {
                var v = rest[i];
                // The height depends on the rest position and the absolute time, not on the
                // previous frame, which is why one update can catch up. A vertex resting at the
                // origin should lie at sin(t * speed) * 0.3 plus the noise at (0, sin(0.1 t))
                // times power.
                float y = v.Y + MathF.Sin(t * waves.speed + v.X + v.Y + v.Z) * waves.scale + Mathf.PerlinNoise(v.X, v.Y + MathF.Sin(t * 0.1f)) * waves.power;
                Assert.Equal(y, now[i].Y, 5);
            }
        });
    }

    /// <summary>
    /// Covers a colour, a float and a matrix property, first by the colour they produce together
    /// and then by moving the quad out of the centre.
    /// </summary>
    [DisplayFact]
    public void A_registered_shader_draws_with_the_materials_named_properties()
    {
        const int W = 320, H = 240;
        // The shift acts before mvp, so it moves the vertices in the quad's own space.
        const string vs = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 _Shift;
void main() { gl_Position = mvp * (_Shift * vec4(vertexPosition, 1.0)); }";
        const string fs = @"#version 330
uniform vec4 _Tint;
uniform float _Gain;
out vec4 finalColor;
void main() { finalColor = vec4(_Tint.rgb * _Gain, 1.0); }";
        // Comes before the scene is built, since the material there is made from this shader. The
        // names listed are those the material sets; mvp is not among them and has to come from the
        // renderer.
        var shader = Shader.Register("Test/Tinted", vs, fs, new[] { "_Tint", "_Gain", "_Shift" });
        Material mat = null!;
        WithWindow(W, H, scene =>
        {
            var cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -3);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            mat = new Material(shader);
            mat.SetColor("_Tint", new Color(0, 0.5f, 1));
            // The tint (0, 0.5, 1) times 2 is (0, 1, 2), which the screen clamps to (0, 1, 1).
            // Green above 240 therefore proves that the gain arrived; without it green would be
            // near 128.
            mat.SetFloat("_Gain", 2f);
            mat.SetMatrix("_Shift", Matrix4x4.Identity);
            Primitives.CreateObject(PrimitiveType.Quad, "Quad", mat);
        }, (rt, renderer) =>
        {
            Raylib_cs.Color At(int x, int y)
            {
                // Each call draws a new frame, so a property changed between two calls shows in
                // the second.
                var img = CaptureAfter(rt);
                var c = Raylib.GetImageColor(img, x, y);
                Raylib.UnloadImage(img);
                return c;
            }
            var centre = At(W / 2, H / 2);
            Assert.True(centre.B > 240 && centre.G > 240 && centre.R < 20, $"centre is {centre.R},{centre.G},{centre.B}");
            Assert.True(mat.HasProperty("_Tint"));
            // A matrix property moves the quad (column-vector form in GLSL): the centre goes dark.
            mat.SetMatrix("_Shift", Matrix4x4.CreateTranslation(3, 0, 0));
            Assert.True(At(W / 2, H / 2).B < 20, "the matrix property had no effect");
        });
    }

    /// <summary>
    /// Frame times and allocations are only reported, so a slow machine does not fail the test; the
    /// assertions rest on merging and draw calls.
    /// </summary>
    [DisplayFact]
    public void The_demo_town_draws_with_few_draw_calls_and_reports_its_frame_rate()
    {
        WithWindow(1280, 720, RenderDemo.Build, (rt, renderer) =>
        {
            // These frames are not measured, which keeps first-time costs such as just-in-time
            // compilation out of the figures.
            for (int i = 0; i < 30; i++) Frame(rt);
            const int frames = 300;
            var ms = new double[frames];
            long allocated = 0;
            for (int i = 0; i < frames; i++)
            {
                // Counts what this thread allocates; allocations on other threads do not appear in
                // the reported figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                Frame(rt);
                // Ticks become milliseconds through the timer's own frequency: at 10,000,000 ticks
                // a second, 50,000 ticks are 5 ms.
                ms[i] = (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(ms);
            // These positions mean something only after the sort: of 300 times, entry 150 is the
            // median, 30 the fast end and 270 the slow end. A median of 5 ms is reported as 200
            // fps.
            double median = ms[frames / 2], p10 = ms[frames / 10], p90 = ms[frames * 9 / 10];
            _out.WriteLine($"demo at 1280x720: median {median:F2} ms ({1000 / median:F0} fps), p10 {p10:F2} ms, p90 {p90:F2} ms; " +
                $"draw calls {renderer.LastDrawCalls}, triangles {renderer.LastTriangles}, static chunks {renderer.MergedChunks} holding {renderer.MergedRenderers} renderers; " +
                $"{allocated / (double)frames:F0} bytes allocated per frame");
            Assert.True(renderer.MergedRenderers >= RenderDemo.StaticBoxes, "the static boxes were not merged");
            // 100 movers, the merged chunks, two cameras and the sky: far fewer calls than one per box.
            Assert.InRange(renderer.LastDrawCalls, 100, 600);
        });
    }
}

/// <summary>Shows a texture at a fixed screen rectangle in the immediate-mode pass.</summary>
public sealed class TextureInCorner : Behaviour
{
    public Texture? Texture;
    /// <summary>
    /// In window pixels from the top left, the same coordinates in which the test reads the
    /// captured image.
    /// </summary>
    public Rect Where;
    public override void OnGUI() => GUI.DrawTexture(Where, Texture);
}
