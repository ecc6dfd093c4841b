/*
 * Keeps one runtime's clock values in a plain state object and serves them through static
 * properties, two of which switch to fixed-step values while inFixedStep is set.
 */
namespace TarvelHero.Platform;

/// <summary>The clocks of one runtime.</summary>
public sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float time;
    public float unscaledTime;
    public float fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public float timeScale = 1f;
    public int frameCount;
    internal bool inFixedStep;
    internal float accumulator;
}

/// <summary>The running game's clocks. Inside a physics step the delta is the fixed step.</summary>
public static class Time
{
    private static TimeState S => Runtime.Require.TimeState;

    /// <summary>
    /// With a frame delta of 0.05 and a fixed step of 0.02, a read during a fixed step gives 0.02.
    /// </summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float fixedTime => S.fixedTime;
    /// <summary>
    /// Returns the stored unscaled clock, not a live timer, so it moves only when that field is
    /// written.
    /// </summary>
    public static float realtimeSinceStartup => S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    public static float timeScale
    {
        get => S.timeScale;
        // Negative scales become 0: setting -0.5 stores 0.
        set => S.timeScale = value < 0f ? 0f : value;
    }
}
