namespace TarvelHero.Platform;

/// <summary>
/// The six planes of a view volume, taken from a world-to-clip matrix (row-vector form, OpenGL depth −1..1).
/// A plane (n, d) keeps the points with dot(n, p) + d ≥ 0. Works for mirrored and oblique matrices too.
/// </summary>
public struct Frustum
{
    public Vector4 Left, Right, Bottom, Top, Near, Far;

    public static Frustum FromMatrix(in Matrix4x4 worldToClip)
    {
        var cx = MatrixConventions.GetRow(worldToClip, 0);
        var cy = MatrixConventions.GetRow(worldToClip, 1);
        var cz = MatrixConventions.GetRow(worldToClip, 2);
        var cw = MatrixConventions.GetRow(worldToClip, 3);
        return new Frustum
        {
            Left = cw + cx, Right = cw - cx,
            Bottom = cw + cy, Top = cw - cy,
            Near = cw + cz, Far = cw - cz,
        };
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(Left, b) && Inside(Right, b) && Inside(Bottom, b) && Inside(Top, b) && Inside(Near, b) && Inside(Far, b);

    public readonly bool Contains(Vector3 p) =>
        Side(Left, p) >= 0 && Side(Right, p) >= 0 && Side(Bottom, p) >= 0 && Side(Top, p) >= 0 && Side(Near, p) >= 0 && Side(Far, p) >= 0;

    private static float Side(Vector4 pl, Vector3 p) => pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W;

    // The box is out only when its corner furthest along the plane normal lies behind the plane.
    private static bool Inside(Vector4 pl, in Bounds b) =>
        Side(pl, b.center) + MathF.Abs(pl.X) * b.extents.X + MathF.Abs(pl.Y) * b.extents.Y + MathF.Abs(pl.Z) * b.extents.Z >= 0f;
}

/// <summary>Bounds helpers for the renderers.</summary>
public static class BoundsMath
{
    /// <summary>The world box around a local box carried by a row-vector matrix.</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}
