/*
 * Pins the numeric conventions of the maths helpers: how halves round, how values wrap, where
 * factors are clamped and which range ends count. Cases are mostly fixed inputs with known
 * results; noise and random numbers are sampled many times and checked for bounds and spread.
 * Random keeps shared state, so a repeatable sequence needs InitState directly before the draws.
 */
namespace TarvelHero.Platform.Tests;

public class MathsTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_sends_halves_to_even(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));

    /// <summary>
    /// The value runs up to len and back, with a period of twice len. For len 2, 3 gives 4 - 3 = 1,
    /// 5 wraps round to 1, and 4 is back at 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_bounces(float t, float len, float expected) => Assert.Equal(expected, Mathf.PingPong(t, len), 4);

    [Fact]
    public void Repeat_clamp_lerp_and_floor()
    {
        // Wraps into the positive range, where the % operator would give -1.
        Assert.Equal(1f, Mathf.Repeat(-1f, 2f), 5);
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        // Rounds towards negative infinity; an int cast would give -1.
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_to_1_and_is_smooth_and_repeatable()
    {
        // Starting at the opposite ends lets the first sample set both. The range checks at the
        // end then prove the bounds and also that the noise spreads out.
        float min = 1, max = 0;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.173f, y = i * 0.071f;
            float v = Mathf.PerlinNoise(x, y);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
            Assert.Equal(v, Mathf.PerlinNoise(x, y));
            Assert.True(MathF.Abs(v - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f);
        }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
    }

    [Fact]
    public void Random_is_seedable_with_inclusive_float_and_exclusive_integer_ranges()
    {
        Random.InitState(7);
        // ToArray draws the numbers now. A lazy query would draw them after the second InitState
        // and spoil the comparison.
        var first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToArray());
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Random.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(5, Random.Range(5, 5));
    }

    [Fact]
    public void Slerp_clamps_its_factor_and_angle_measures_degrees()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.Euler(0, 90, 0);
        Assert.Equal(90f, Quaternion.Angle(a, b), 2);
        // A factor of 5 is clamped to 1, so the result is b itself.
        Assert.Equal(0f, Quaternion.Angle(b, Quaternion.SlerpClamped(a, b, 5f)), 2);
        Assert.Equal(45f, Quaternion.Angle(a, Quaternion.SlerpClamped(a, b, 0.5f)), 2);
    }
}
