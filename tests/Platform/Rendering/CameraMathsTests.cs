/*
 * Checks a camera's conversions between world, viewport and screen space, and the matrices and
 * view volume behind them, against values worked out by hand. Each test builds its camera through
 * MakeCamera, which also fixes the screen size, and compares vectors through Near. xUnit makes a
 * new instance of the class for each test case, so each gets its own Runtime, and Dispose shuts it
 * down afterwards. The later tests set matrices by hand and check what then follows the matrix and
 * what still follows the camera's own settings.
 */
namespace TarvelHero.Platform.Tests.Rendering;

public class CameraMathsTests : IDisposable
{
    private readonly Runtime _rt = new(new RuntimeOptions { LogToConsole = false });

    public void Dispose() => _rt.Shutdown();

    private static Camera MakeCamera(bool ortho, Vector3 pos, Vector3 euler)
    {
        // This size gives a 16:9 aspect and puts the middle of the screen at (640, 360), numbers
        // the tests below write out literally.
        Screen.SetResolution(1280, 720);
        var go = new GameObject("Cam");
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        // Both lens sizes are set whatever the projection, so a test can switch orthographic on
        // later and already have a half height of 7.
        cam.orthographicSize = 7f;
        cam.fieldOfView = 50f;
        return cam;
    }

    /// <summary>
    /// The tolerance bounds the distance between the points, so an error spread over all three axes
    /// counts as one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_straight_ahead_maps_to_the_centre_of_the_view_and_back(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(3, 4, -5), new Vector3(20, 35, 0));
        // Viewport and screen z hold the depth along the view axis, so a point 12 along forward
        // must come back with z = 12.
        var ahead = cam.transform.position + cam.transform.forward * 12f;

        var vp = cam.WorldToViewportPoint(ahead);
        Near(new Vector3(0.5f, 0.5f, 12f), vp);
        Near(ahead, cam.ViewportToWorldPoint(vp));

        var screen = cam.WorldToScreenPoint(ahead);
        // Pixel coordinates run into the hundreds, where float error is larger than in the 0 to 1
        // viewport, hence the looser tolerance.
        Near(new Vector3(640, 360, 12f), screen, 1e-2f);

        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(cam.transform.forward, ray.direction);
        // The dot product is the distance along the ray to the spot nearest the point, so the
        // check holds wherever on the line the ray starts. It needs a direction of unit length.
        Near(ahead, ray.GetPoint(Vector3.Dot(ahead - ray.origin, ray.direction)));
    }

    /// <summary>
    /// The cases sit near the edges of the view, with (1, 0) exactly on a corner, and at depths
    /// from 3 to 80, since errors in aspect or field of view cancel out at the centre.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.9f, 3f)]
    [InlineData(false, 0.95f, 0.05f, 80f)]
    [InlineData(true, 0.2f, 0.7f, 5f)]
    [InlineData(true, 1f, 0f, 40f)]
    public void Viewport_points_survive_the_round_trip_and_their_ray_passes_through_them(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(ortho, new Vector3(-2, 10, 1), new Vector3(35, -60, 0));
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, z));
        Near(new Vector3(x, y, z), cam.WorldToViewportPoint(world));

        var ray = cam.ViewportPointToRay(new Vector3(x, y, 0));
        var closest = ray.GetPoint(Vector3.Dot(world - ray.origin, ray.direction));
        Near(world, closest, 1e-2f);
        // Orthographic rays are parallel, so even a corner ray points along forward; in
        // perspective the direction changes with x and y.
        if (ortho) Near(cam.transform.forward, ray.direction);
    }

    [Fact]
    public void The_view_is_left_handed_right_is_right_and_up_is_up()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // An unrotated camera at the origin looks along +Z, so +X must land right of centre, +Y
        // above it, and a point at z = -5 must get a negative depth.
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 5)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 5)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0f);
        // The orthographic size is half the view's height.
        cam.orthographic = true;
        // With a half height of 7, y = 7 is the top edge: 0.5 + 7 / 14 = 1.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 7, 5)).Y, 4);
    }

    [Fact]
    public void Explicit_matrices_replace_the_computed_ones_until_reset()
    {
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        var p = new Vector3(2, 1, 0);
        var normal = cam.WorldToViewportPoint(p);

        // A mirror in the plane x = 0: the point appears on the other side.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        // System.Numerics multiplies row vectors from the left, so the left factor acts first: the
        // point is mirrored in world space, (2, 1, 0) to (-2, 1, 0), and only then taken into
        // camera space.
        cam.worldToCameraMatrix = mirror * cam.worldToCameraMatrix;
        cam.transform.position = new Vector3(50, 50, 50); // ignored while the matrix is explicit
        var mirrored = cam.WorldToViewportPoint(p);
        // Mirroring flips the offset from the centre: 0.5 + d becomes 0.5 - d, so the two add up
        // to 1.
        Assert.Equal(1f - normal.X, mirrored.X, 4);
        Assert.Equal(normal.Y, mirrored.Y, 4);

        cam.ResetWorldToCameraMatrix();
        // After the reset the transform counts again, so it has to go back to its starting place
        // before the results can match.
        cam.transform.position = new Vector3(0, 0, -10);
        Near(normal, cam.WorldToViewportPoint(p));

        // A wider lens set as a matrix brings the point closer to the centre.
        cam.projectionMatrix = Camera.Perspective(100f, cam.aspect, 0.3f, 1000f);
        // The offset scales with 1 / tan of half the angle, so going from 50 to 100 degrees
        // shrinks it by tan 50° / tan 25°, about 2.6 times.
        Assert.True(MathF.Abs(cam.WorldToViewportPoint(p).X - 0.5f) < MathF.Abs(normal.X - 0.5f));
        cam.ResetProjectionMatrix();
        Near(normal, cam.WorldToViewportPoint(p));
    }

    [Fact]
    public void A_mirrors_oblique_projection_still_culls_at_the_far_clip_distance()
    {
        // A camera 3 above a mirror at y = 0, looking along it; the near plane moved onto the mirror.
        var cam = MakeCamera(false, new Vector3(0, 3, 0), new Vector3(10, 0, 0));
        // 100 lies between the two boxes tested below, which stand about 59 and 157 deep along the
        // view axis.
        cam.farClipPlane = 100f;
        var p = cam.projectionMatrix;
        var w = cam.worldToCameraMatrix;
        var onPlane = Vector3.Transform(Vector3.Zero, w);
        var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, w));
        // The mirror plane in camera space: xyz is its normal and w its offset, here 3, the
        // camera's height, so points above the mirror give a positive value.
        var clip = new Vector4(n, -Vector3.Dot(onPlane, n));
        Matrix4x4.Invert(p, out var inverse);
        // The corner of the clip volume on the plane's positive side, taken back into camera
        // space; a normal component of 0 keeps that coordinate at the middle.
        var q = Vector4.Transform(new Vector4(MathF.Sign(clip.X), MathF.Sign(clip.Y), 1f, 1f), inverse);
        // The near plane lies where the third and fourth rows add up to 0, so their sum must be a
        // multiple of the mirror plane. This factor makes that sum 2 at q, where w is 1, so the
        // new far plane passes through q.
        var c = clip * (2f / Vector4.Dot(clip, q));
        MatrixConventions.SetRow(ref p, 2, c - MatrixConventions.GetRow(p, 3));
        cam.projectionMatrix = p;

        var beyond = new Bounds(new Vector3(0, 4, 160), Vector3.One);
        // The oblique matrix's own far plane lets it through; the camera's view volume does not.
        Assert.True(Frustum.FromMatrix(cam.cullingMatrix).Intersects(beyond));
        Assert.False(cam.GetFrustum().Intersects(beyond));
        Assert.True(cam.GetFrustum().Intersects(new Bounds(new Vector3(0, 4, 60), Vector3.One)));
        // Below the mirror stays out, as the oblique near plane has it.
        Assert.False(cam.GetFrustum().Intersects(new Bounds(new Vector3(0, -3, 30), Vector3.One)));
    }

    [Fact]
    public void Projection_matches_the_column_vector_formula()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // MakeCamera leaves the clip distances alone, so the numbers below rely on a camera
        // starting with near 0.3 and far 1000.
        var p = cam.projectionMatrix;
        // Half of the 50 degree field of view, giving about 2.14.
        float f = 1f / MathF.Tan(25f * Mathf.Deg2Rad);
        Assert.Equal(f, MatrixConventions.ColumnMajorElement(p, 1, 1), 4);
        // Row 3 copies z into w, so the perspective divide is by the depth along +Z.
        Assert.Equal(1f, MatrixConventions.ColumnMajorElement(p, 3, 2), 4);
        Assert.Equal(-2f * 1000f * 0.3f / (1000f - 0.3f), MatrixConventions.ColumnMajorElement(p, 2, 3), 3);
        // Near and far planes land on NDC -1 and +1.
        Assert.Equal(-1f, MatrixConventions.MultiplyPointProjective(p, new Vector3(0, 0, 0.3f)).Z, 4);
        Assert.Equal(1f, MatrixConventions.MultiplyPointProjective(p, new Vector3(0, 0, 1000f)).Z, 3);
    }

    [Fact]
    public void Target_texture_sets_the_pixel_size_and_aspect()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.aspect, 4);
        cam.targetTexture = new RenderTexture(256, 128, 16);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(2f, cam.aspect, 4);
        // The right half of the 256 wide texture: 128 pixels starting at x = 128, so the middle of
        // the viewport falls at 128 + 64 = 192.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(128, cam.pixelWidth);
        Near(new Vector3(128 + 64, 64, 3), cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 3)));
    }
}
