/*
 * Adds engine-style members to the numeric vector types through extension blocks, so callers write
 * Vector3.up or v.normalized as if built in. Everything is computed from the arguments with no
 * shared state. Degenerate input such as a near-zero length gets a fixed fallback instead of a
 * division that would yield NaN.
 */
namespace TarvelHero.Platform;

/// <summary>Vector helpers with the engine's names and axis conventions (+Z forward, +X right, +Y up).</summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
        {
            var d = target - current;
            float len = d.Length();
            // Returning the target itself prevents overshoot; the zero test matters when
            // maxDistance is negative, where d / len would be 0 / 0.
            return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
        {
            float sq = normal.LengthSquared();
            // Dividing by the squared length lets the normal have any length: v (1, 2, 0) with
            // normal (0, 2, 0) subtracts (0, 2, 0) and leaves (1, 0, 0).
            return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // A near-zero normal gives zero here but v in ProjectOnPlane, so the two parts still
            // add up to v.
            return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float AngleBetween(Vector3 a, Vector3 b)
        {
            float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp.
            return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }

        /// <summary>Signed angle in degrees from a to b about axis (left-handed: clockwise seen from above is positive about +Y).</summary>
        public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
        {
            float unsigned = Vector3.AngleBetween(a, b);
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
            // Parallel or opposite vectors have a zero cross product, so sign 0 counts as positive
            // and opposite directions give 180, not 0. The axis affects only the sign.
            return unsigned * (sign == 0 ? 1 : sign);
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        public static Vector3 SafeNormalize(Vector3 v)
        {
            float len = v.Length();
            return len > 1e-5f ? v / len : Vector3.Zero;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized => Vector3.SafeNormalize(v);
    }

}

/// <summary>Vector2 helpers with the engine's names.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        // Same 1e-5 cutoff as SafeNormalize.
        public Vector2 normalized { get { float l = v.Length(); return l > 1e-5f ? v / l : Vector2.Zero; } }
    }
}
