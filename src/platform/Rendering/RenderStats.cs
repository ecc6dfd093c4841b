namespace TarvelHero.Platform;

/// <summary>
/// Counters of the last finished frame, filled by the drawing backend (all zero headless): draw calls, triangles,
/// and the milliseconds spent in each kind of pass, for the frame overlay, traces and benchmarks.
/// </summary>
public sealed class RenderStats
{
    public int DrawCalls;
    public int Triangles;
    /// <summary>Camera renders in the frame, on-demand renders included.</summary>
    public int CameraRenders;
    public float MainMs, MapMs, ReflectionMs, InterfaceMs;
}
