namespace TarvelHero.Platform;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = Vector3.SafeNormalize(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>An axis-aligned box given by centre and half size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The squared distance from the point to the box; 0 inside it.</summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p);

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(min, p);
        var mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f;
        extents = (mx - mn) * 0.5f;
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A 2-D rectangle by corner and size (interface pixels or viewport units).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 position => new(x, y);

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}

/// <summary>Conversions between System.Numerics' row-vector matrices and column-vector formulas, kept in one place.</summary>
public static class MatrixConventions
{
    /// <summary>Element m(row, column) of the column-vector form of a System.Numerics matrix.</summary>
    public static float ColumnMajorElement(in Matrix4x4 m, int row, int column) => Matrix4x4.Transpose(m)[row, column];

    /// <summary>Transforms a point: the column-vector <c>M · p</c> equals the row-vector <c>p · M</c>.</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    public static Vector3 MultiplyVector(in Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>
    /// Builds a System.Numerics matrix from the rows of a column-vector formula, m(row, column) as written on paper.
    /// </summary>
    public static Matrix4x4 FromColumnVectorForm(
        float m00, float m01, float m02, float m03,
        float m10, float m11, float m12, float m13,
        float m20, float m21, float m22, float m23,
        float m30, float m31, float m32, float m33) =>
        new(m00, m10, m20, m30,
            m01, m11, m21, m31,
            m02, m12, m22, m32,
            m03, m13, m23, m33);

    /// <summary>Row <paramref name="row"/> of the column-vector form (a column of the System.Numerics matrix).</summary>
    public static Vector4 GetRow(in Matrix4x4 m, int row) => new(m[0, row], m[1, row], m[2, row], m[3, row]);

    public static void SetRow(ref Matrix4x4 m, int row, Vector4 v)
    {
        m[0, row] = v.X;
        m[1, row] = v.Y;
        m[2, row] = v.Z;
        m[3, row] = v.W;
    }

    /// <summary>The column-vector product a · b (apply b first, then a), as a System.Numerics matrix.</summary>
    public static Matrix4x4 Compose(in Matrix4x4 a, in Matrix4x4 b) => Matrix4x4.Multiply(b, a);

    /// <summary>The column-vector product M · v of a 4-vector.</summary>
    public static Vector4 Multiply(in Matrix4x4 m, Vector4 v) => Vector4.Transform(v, m);

    /// <summary>Full projective transform with the divide by w.</summary>
    public static Vector3 MultiplyPointProjective(in Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return MathF.Abs(v.W) < 1e-12f ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
