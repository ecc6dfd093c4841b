/*
 * Supplies stateless scalar helpers for clamping, interpolation, wrapping, easing and rounding,
 * plus repeatable 2-D noise. The angle helpers build on Repeat, which wraps a value into one
 * period, and most blends pass their factor through Clamp01. SmoothDamp is the one helper that
 * needs memory between calls, and the caller owns it through the velocity argument. PerlinNoise
 * rescales the signed output of Perlin, whose lookup table is built once and then only read.
 */
namespace TarvelHero.Platform;

/// <summary>Float maths helpers in the engine's conventions (degrees, halves rounded to even).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float. Approximately uses eight times this as its floor, so that two
    /// zeros still pass its strict less-than test.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. Reversed ends work: from 10 to 0, the value
    /// 7.5 gives 0.25.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Lerps between angles in degrees along the shorter way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        // From 350 to 10 the raw difference of -340 wraps to 20, so halfway is 360: the result is
        // not wrapped back below 360.
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    /// <summary>
    /// Signed shortest turn, above -180 and up to 180: from 10 to 350 gives -20, and exactly
    /// opposite angles give +180.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Floor, unlike truncation, wraps negatives upwards: -30 over 360 gives 330. The clamp absorbs
    /// rounding error at the edges; a zero length yields NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One full cycle is twice the length, up and then down: with length 2, t = 3 gives 1.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so it cannot overshoot. A negative
    /// maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Cubic easing, flat at both ends: t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped approach of <paramref name="target"/>; <paramref name="velocity"/> carries over between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // The lower bound keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial approximation of e^-x, which stays stable for large time steps.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits speed by capping the distance considered; the working target then shifts to
        // match, while originalTo keeps the real one for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or crossed the real target from either side; it then
        // snaps there and leaves velocity at zero.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>Rounds to the nearest integer; halves go to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Sqrt(float f) => MathF.Sqrt(f);
    /// <summary>
    /// Takes radians, as Cos does, and Atan2 returns them; convert with Deg2Rad and Rad2Deg.
    /// </summary>
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>True when the two floats differ by no more than a few units of their magnitude.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>Two-dimensional gradient noise, smooth and repeatable, in 0..1.</summary>
    public static float PerlinNoise(float x, float y) => Clamp01(Perlin.Noise(x, y) * 0.5f + 0.5f);
}

/// <summary>Classic improved Perlin noise on a fixed permutation (the same field every run).</summary>
internal static class Perlin
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var source = new byte[256];
        for (int i = 0; i < 256; i++) source[i] = (byte)i;
        // A fixed shuffle keeps the field identical across runs and machines.
        uint state = 0x9E3779B9u;
        // Fisher-Yates shuffle: each swap picks j in 0..i, so the table still holds every byte
        // value once.
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (source[i], source[j]) = (source[j], source[i]);
        }
        // The second copy lets Noise index up to 255 + 255 + 1 = 511 without wrapping.
        for (int i = 0; i < 512; i++) p[i] = source[i & 255];
        return p;
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 with zero slope at both, which hides seams between cells.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>
    /// The low three hash bits pick one of eight directions; the result is its dot product with the
    /// offset from the corner.
    /// </summary>
    private static float Grad(int hash, float x, float y)
    {
        switch (hash & 7)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x;
            case 5: return -x;
            case 6: return y;
            default: return -y;
        }
    }

    /// <summary>Noise in roughly −1..1.</summary>
    public static float Noise(float x, float y)
    {
        // The mask also handles negatives (-1 becomes 255), so the field repeats every 256 units.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        // Hashes the four cell corners; the first letter selects the x side, the second the y
        // side. At whole coordinates the noise is 0, so PerlinNoise returns 0.5.
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Mathf.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Mathf.LerpUnclamped(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        return Mathf.LerpUnclamped(x1, x2, v) * 0.7071f;
    }
}
