namespace TarvelHero.Platform.Tests.Rendering;

public class OcclusionBufferTests
{
    // The eye at the origin looking down +Z, 90 degrees across a 16:9 view, near plane 0.5.
    private static readonly Matrix4x4 View = Camera.Perspective(90f, 16f / 9f, 0.5f, 1000f);

    private static OcclusionBuffer WithWall(Bounds wall)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(View, Vector3.Zero);
        buffer.AddBox(wall);
        return buffer;
    }

    private static Bounds Box(float x, float y, float z, float size) => new(new Vector3(x, y, z), new Vector3(size, size, size));

    // A wall 20 wide and 10 high whose face is 10 ahead.
    private static readonly Bounds Wall = Bounds.FromMinMax(new Vector3(-10f, -5f, 10f), new Vector3(10f, 5f, 12f));

    public static TheoryData<string, Bounds, bool> Cases => new()
    {
        { "well behind it", Box(0f, 0f, 30f, 4f), true },
        { "just behind its face", Box(0f, 0f, 12.5f, 0.5f), true },
        { "in front of it", Box(0f, 0f, 6f, 2f), false },
        { "reaching through it", Bounds.FromMinMax(new Vector3(-1f, -1f, 8f), new Vector3(1f, 1f, 20f)), false },
        // The wall's face spans x/z and y/z from −1 to 1 and −0.5 to 0.5: beyond that a box shows past it.
        { "wholly past its side", Box(33f, 0f, 30f, 2f), false },
        { "half past its side", Box(30f, 0f, 30f, 2f), false },
        { "above it, far back", Box(0f, 17f, 30f, 2f), false },
        { "below its top, far back", Box(0f, 12f, 30f, 2f), true },
        { "round the eye", Box(0f, 0f, 0f, 2f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_hidden_only_when_it_lies_wholly_behind_the_wall(string what, Bounds box, bool hidden) =>
        Assert.True(WithWall(Wall).Hidden(box) == hidden, what);

    [Fact]
    public void A_cell_the_wall_covers_only_in_part_hides_nothing()
    {
        // The wall's right edge ends seven tenths into a cell of the picture (x/z = 1.0378 at 16:9 is cell 126.7 of
        // 160); a small box behind it, seen in the rest of that cell, shows past the edge and must be drawn.
        var wall = Bounds.FromMinMax(new Vector3(-10f, -5f, 10f), new Vector3(10.3778f, 5f, 12f));
        var buffer = WithWall(wall);
        Assert.False(buffer.Hidden(Box(41.64f, 0f, 40f, 0.05f)));
        // The same box two cells further in is behind the wall's whole cells.
        Assert.True(buffer.Hidden(Box(41.64f - 2f * 40f * 1.7778f / 80f, 0f, 40f, 0.05f)));
    }

    [Fact]
    public void A_wall_reaching_behind_the_eye_still_hides_and_one_round_the_eye_draws_nothing()
    {
        // A long wall to the right, from behind the eye to far ahead: what stands behind it is hidden.
        var side = WithWall(Bounds.FromMinMax(new Vector3(3f, -5f, -20f), new Vector3(4f, 20f, 200f)));
        Assert.True(side.Hidden(Box(10f, 0f, 20f, 2f)));
        Assert.False(side.Hidden(Box(-10f, 0f, 20f, 2f)));

        var round = WithWall(Bounds.FromMinMax(new Vector3(-5f, -5f, -5f), new Vector3(5f, 5f, 5f)));
        Assert.Equal(0, round.CellsDrawn);
        Assert.False(round.Hidden(Box(0f, 0f, 30f, 2f)));
    }

    [Fact]
    public void Under_a_mirrors_oblique_near_plane_only_the_part_above_it_counts()
    {
        // A mirror's near plane is its surface, here 3 below the eye: what stands on it reaches below.
        var oblique = View;
        Matrix4x4Oblique(ref oblique, new Vector4(0f, 1f, 0f, 3f));
        var buffer = new OcclusionBuffer();
        buffer.Begin(oblique, Vector3.Zero);
        buffer.AddBox(Wall);
        Assert.True(buffer.Hidden(Bounds.FromMinMax(new Vector3(-1f, -4f, 29f), new Vector3(1f, -2f, 31f))));
        Assert.False(buffer.Hidden(Bounds.FromMinMax(new Vector3(32f, -4f, 29f), new Vector3(34f, -2f, 31f))));
        // Wholly below the surface: clipped away, nothing of it to hide.
        Assert.False(buffer.Hidden(Bounds.FromMinMax(new Vector3(-1f, -6f, 29f), new Vector3(1f, -4f, 31f))));
    }

    [Fact]
    public void The_visible_part_of_a_box_leaves_out_the_cells_a_nearer_wall_covers()
    {
        // A flat pool from x -20 to 20, 30 ahead and a little below the eye; the wall hides its left half.
        var buffer = new OcclusionBuffer();
        buffer.Begin(View, Vector3.Zero);
        buffer.AddBox(Bounds.FromMinMax(new Vector3(-40f, -5f, 10f), new Vector3(0f, 5f, 12f)));
        var pool = Bounds.FromMinMax(new Vector3(-20f, -2f, 29f), new Vector3(20f, -1.9f, 31f));
        Assert.True(ViewFootprint.Of(pool, View, out var outline));
        Assert.True(buffer.VisiblePart(pool, out var part));
        Assert.Equal(outline.Z, part.Z, 4);
        Assert.Equal(outline.Y, part.Y, 4);
        Assert.True(outline.X < -0.3f && part.X > -0.02f && part.X < 0.02f, $"{outline} {part}");
        // Wholly behind the wall: nothing of it shows.
        Assert.False(buffer.VisiblePart(Bounds.FromMinMax(new Vector3(-20f, -2f, 29f), new Vector3(-2f, -1.9f, 31f)), out _));
    }

    // The near plane replaced by a camera-space plane, keeping its positive side (the standard oblique projection).
    private static void Matrix4x4Oblique(ref Matrix4x4 p, Vector4 plane)
    {
        Matrix4x4.Invert(p, out var inverse);
        var q = Vector4.Transform(new Vector4(MathF.Sign(plane.X), MathF.Sign(plane.Y), 1f, 1f), inverse);
        var c = plane * (2f / Vector4.Dot(plane, q));
        var fourth = MatrixConventions.GetRow(p, 3);
        MatrixConventions.SetRow(ref p, 2, c - fourth);
    }

    [Fact]
    public void Two_walls_side_by_side_hide_what_neither_hides_alone_and_begin_forgets_them()
    {
        var left = Bounds.FromMinMax(new Vector3(-10f, -5f, 10f), new Vector3(0f, 5f, 12f));
        var right = Bounds.FromMinMax(new Vector3(0f, -5f, 10f), new Vector3(10f, 5f, 12f));
        var across = Bounds.FromMinMax(new Vector3(-6f, -1f, 30f), new Vector3(6f, 1f, 32f));
        var buffer = WithWall(left);
        Assert.False(buffer.Hidden(across));
        buffer.AddBox(right);
        Assert.True(buffer.Hidden(across));
        buffer.Begin(View, Vector3.Zero);
        Assert.False(buffer.Hidden(across));
    }
}

/// <summary>Remembers what it was asked to draw.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    public readonly List<string> Drawn = new();
    public void DrawCamera(Camera camera, List<Renderer> visible)
    {
        foreach (var r in visible) Drawn.Add(camera.name + ":" + r.name);
    }
}

public class OccludersTests : IDisposable
{
    private readonly Runtime _rt = new(new RuntimeOptions { LogToConsole = false });

    public void Dispose() => _rt.Shutdown();

    private static RenderProbe Box(string name, Vector3 at)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.transform.position = at;
        return go.AddComponent<RenderProbe>();
    }

    [Fact]
    public void Perspective_views_leave_out_what_stands_behind_occluders_while_maps_and_headless_runs_keep_it()
    {
        var main = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
        var mirror = new GameObject("Mirror").AddComponent<Camera>();
        mirror.targetTexture = new RenderTexture(32, 32, 16);
        // A map looks straight down at the lot: depth does not shrink with distance there, so it culls by nothing.
        var mapGo = new GameObject("Map");
        mapGo.transform.position = new Vector3(0f, 50f, 20f);
        mapGo.transform.rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var map = mapGo.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 40f;
        map.targetTexture = new RenderTexture(32, 32, 16);
        var front = Box("Front", new Vector3(0f, 0f, 5f));
        var behind = Box("Behind", new Vector3(0f, 0f, 30f));
        var walls = new GameObject("Walls").AddComponent<Occluders>();
        walls.boxes = [Bounds.FromMinMax(new Vector3(-20f, -10f, 10f), new Vector3(20f, 10f, 12f))];

        // Headless nothing is drawn, so nothing is left out.
        _rt.Tick(1 / 60f);
        Assert.Equal(new[] { "Mirror", "Map", "Main" }, front.Seen);
        Assert.Equal(new[] { "Mirror", "Map", "Main" }, behind.Seen);

        // With a backend the window's loop draws the frame; here the test does.
        void Drawn()
        {
            _rt.Tick(1 / 60f);
            RenderSystem.Of(_rt).RenderFrame();
        }
        var backend = new RecordingBackend();
        RenderSystem.Of(_rt).Backend = backend;
        behind.Seen.Clear();
        front.Seen.Clear();
        Drawn();
        Assert.Equal(new[] { "Mirror", "Map", "Main" }, front.Seen);
        Assert.Equal(new[] { "Map" }, behind.Seen);
        Assert.Contains("Main:Front", backend.Drawn);
        Assert.DoesNotContain("Main:Behind", backend.Drawn);
        Assert.Equal(1, RenderSystem.Of(_rt).OccludedLastView);

        // A camera may opt out, and disabled occluders hide nothing.
        main.useOcclusionCulling = false;
        behind.Seen.Clear();
        Drawn();
        Assert.Contains("Main", behind.Seen);
        main.useOcclusionCulling = true;
        walls.enabled = false;
        behind.Seen.Clear();
        Drawn();
        Assert.Contains("Main", behind.Seen);
    }
}
