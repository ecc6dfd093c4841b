/*
 * Covers the choice between lighting a mesh per vertex and per pixel. The theory checks how
 * HasSmoothNormals sorts primitive shapes and merged copies of them. The display test then draws
 * one scene twice through Draw, where Box supplies either a plain cube or one that counts as
 * rounded, and compares the images. The second picture is the reference, so the scene must not
 * differ in anything else that shows.
 */
using TarvelHero.Desktop.Rendering;
using Xunit.Abstractions;
using Raylib = Raylib_cs.Raylib;

namespace TarvelHero.Desktop.Tests.Rendering;

public class LitShadingTests
{
    private readonly ITestOutputHelper _out;

    public LitShadingTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Each row holds the reason, which becomes the failure message, then the shape and whether its
    /// normals should count as smooth.
    /// </summary>
    public static TheoryData<string, PrimitiveType, bool> Shapes => new()
    {
        { "a box's faces each have their own corners", PrimitiveType.Cube, false },
        { "a quad is one face", PrimitiveType.Quad, false },
        { "a sphere's corners share rounded normals", PrimitiveType.Sphere, true },
        { "a capsule too", PrimitiveType.Capsule, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_whose_triangles_have_one_normal_per_face_are_flat(string why, PrimitiveType shape, bool smooth)
    {
        var m = Primitives.Get(shape);
        Assert.True(smooth == GpuResources.HasSmoothNormals(m.NormalSpan, m.TriangleSpan), why);
        // Merged copies keep what they are; a mesh without normals has nothing to interpolate.
        var merged = new MeshCombiner();
        // One copy is turned and moved, the other doubled in size. The corners of a flat face must
        // still share one normal afterwards, or a merged box would change to the other kind of
        // lighting.
        merged.Add(m, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 0, 0));
        merged.Add(m, Matrix4x4.CreateScale(2f));
        Assert.Equal(smooth, GpuResources.HasSmoothNormals(merged.Normals, merged.Triangles));
        Assert.False(GpuResources.HasSmoothNormals(ReadOnlySpan<Vector3>.Empty, m.TriangleSpan));
    }

    /// <summary>
    /// Boxes turned every way, under a sun, three-colour ambient, a point light and linear fog, drawn with flat
    /// boxes or with boxes that carry one extra triangle of mixed normals far behind the camera (which makes them
    /// count as rounded, so they are lit per pixel).
    /// </summary>
    private static Raylib_cs.Image Draw(bool perPixel)
    {
        Raylib_cs.Image shot = default;
        TestWindow.Run(320, 240, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                var renderer = RaylibRenderer.Install(rt);
                renderer.OverlayVisible = false;
                rt.Scenes.LoadNow(new SceneDefinition(-1, "Lit", _ =>
                {
                    RenderSettings.ambientMode = AmbientMode.Trilight;
                    RenderSettings.ambientSkyColor = new Color(0.5f, 0.6f, 0.8f);
                    RenderSettings.ambientEquatorColor = new Color(0.4f, 0.35f, 0.3f);
                    RenderSettings.ambientGroundColor = new Color(0.15f, 0.2f, 0.1f);
                    RenderSettings.fog = true;
                    RenderSettings.fogMode = FogMode.Linear;
                    // Linear fog runs from 2 to 30 units, so a surface 7 units away keeps (30 - 7)
                    // / 28, about 82 percent, of its own colour.
                    RenderSettings.fogStartDistance = 2f;
                    RenderSettings.fogEndDistance = 30f;
                    var sun = new GameObject("Sun").AddComponent<Light>();
                    sun.type = LightType.Directional;
                    sun.transform.eulerAngles = new Vector3(35, 120, 0);
                    var lamp = new GameObject("Lamp").AddComponent<Light>();
                    lamp.type = LightType.Point;
                    // The lamp's reach ends among the boxes: the centre of box 2, at (2.2, -0.5,
                    // 0), is about 4.1 units away, so the falloff is part of the comparison.
                    lamp.range = 4f;
                    lamp.color = new Color(1f, 0.5f, 0.2f);
                    lamp.transform.position = new Vector3(-1.5f, 1f, -1f);
                    var cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
                    cam.clearFlags = CameraClearFlags.SolidColor;
                    cam.backgroundColor = Color.black;
                    cam.transform.position = new Vector3(0, 1.5f, -7f);
                    cam.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(-cam.transform.position), Vector3.UnitY);
                    // All six boxes share this mesh, so the flag switches the lighting of the
                    // whole picture.
                    var box = Box(perPixel);
                    var colours = new[] { new Color(0.9f, 0.85f, 0.8f), new Color(0.2f, 0.5f, 0.9f), new Color(0.8f, 0.3f, 0.2f) };
                    for (int i = 0; i < 6; i++)
                    {
                        var go = new GameObject("Box " + i);
                        go.AddComponent<MeshFilter>().mesh = box;
                        var mat = new Material("Standard") { color = colours[i % 3] };
                        // One glossy box brings a highlight into the comparison, the part of the
                        // lighting that changes fastest across a face.
                        if (i == 4) mat.SetFloat("_Glossiness", 0.6f);
                        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                        // Three columns and two rows: box 4 has column 1 and row 1, which puts it
                        // at (0, 1.5, 0).
                        go.transform.position = new Vector3((i % 3 - 1) * 2.2f, i / 3 * 2f - 0.5f, 0f);
                        // The three factors differ, so each box shows its faces to the lights at
                        // other angles; box 4 gets (168, 222, 116) degrees.
                        go.transform.eulerAngles = new Vector3(i * 37f + 20f, i * 53f + 10f, i * 29f);
                        go.transform.localScale = new Vector3(1.4f);
                    }
                }));
                for (int i = 0; i < 2; i++) TestWindow.Frame(rt);
                shot = TestWindow.Capture(rt);
            }
            finally
            {
                rt.Shutdown();
            }
        });
        return shot;
    }

    private static Mesh Box(bool withRoundedCorner)
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var v = cube.vertices.ToList();
        var n = cube.normals.ToList();
        var t = cube.triangles.ToList();
        if (withRoundedCorner)
        {
            // Taken before the corners are added, this is the index of the first new one.
            // Appending at the end leaves the cube's own indices valid.
            int at = v.Count;
            v.AddRange([new Vector3(0, 0, -60), new Vector3(0.1f, 0, -60), new Vector3(0, 0.1f, -60)]);
            // Three different normals on one triangle make the whole mesh count as smooth, while
            // the cube's own corners and normals stay as they were.
            n.AddRange([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
            t.AddRange([at, at + 1, at + 2]);
        }
        var m = new Mesh { name = "Box" };
        m.vertices = [.. v];
        m.normals = [.. n];
        m.triangles = [.. t];
        return m;
    }

    [DisplayFact]
    public void Flat_faces_lit_per_vertex_look_as_they_do_lit_per_pixel()
    {
        var flat = Draw(perPixel: false);
        var reference = Draw(perPixel: true);
        try
        {
            int covered = 0, differ = 0, worst = 0;
            var shades = new HashSet<int>();
            for (int y = 0; y < flat.Height; y++)
                for (int x = 0; x < flat.Width; x++)
                {
                    var a = Raylib.GetImageColor(flat, x, y);
                    var b = Raylib.GetImageColor(reference, x, y);
                    // Coverage is counted in the reference, against a black background. Each
                    // channel is cut to 5 bits and packed into one number, so near-equal colours
                    // fall together: (200, 100, 50) becomes 25, 12 and 6, packed as 25990.
                    if (b.R + b.G + b.B > 0) { covered++; shades.Add(b.R / 8 << 10 | b.G / 8 << 5 | b.B / 8); }
                    // The distance is the largest difference in any channel: (100, 50, 20) against
                    // (101, 53, 20) gives 3 and counts as differing.
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    worst = Math.Max(worst, d);
                    if (d > 2) differ++;
                }
            _out.WriteLine($"{covered} pixels covered in {shades.Count} shades; {differ} differ by more than 2, at most by {worst}");
            // This check and the next keep the comparison from passing on empty or evenly coloured
            // pictures, which would agree whatever the lighting did.
            Assert.True(covered > 10000, "the boxes are not in the picture");
            Assert.True(shades.Count > 20, "the faces are not lit differently");
            // One pixel in a thousand may differ, rounded down: 20000 covered pixels allow 20.
            Assert.True(differ <= covered / 1000, $"{differ} of {covered} pixels differ from the per-pixel lighting (at most by {worst})");
        }
        finally
        {
            // Both images are native memory owned by this test, so they are released even when an
            // assertion fails.
            Raylib.UnloadImage(flat);
            Raylib.UnloadImage(reference);
        }
    }
}
