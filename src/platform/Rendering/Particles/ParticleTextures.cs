namespace TarvelHero.Platform;

/// <summary>
/// Soft particle pictures made in code, shared by every emitter: white shapes whose alpha carries the form, so a
/// material's tint and the particles' colours decide the look.
/// </summary>
public static class ParticleTextures
{
    private static Texture2D? _glow, _smoke, _spark;

    /// <summary>A round glow that falls off smoothly to nothing at the rim.</summary>
    public static Texture2D Glow => _glow ??= Make("Particle glow", 64, static (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Mathf.Clamp01(1f - d);
        return a * a * (3f - 2f * a);
    });

    /// <summary>A lumpy puff for smoke and fire: a soft disc broken up by noise.</summary>
    public static Texture2D Smoke => _smoke ??= Make("Particle smoke", 64, static (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float n = Mathf.PerlinNoise(x * 2.6f + 7.3f, y * 2.6f + 1.9f) * 0.65f + Mathf.PerlinNoise(x * 6f + 3f, y * 6f + 11f) * 0.35f;
        float edge = Mathf.Clamp01((1f - d) * 1.6f);
        return Mathf.Clamp01(edge * edge * (0.45f + 0.9f * n));
    });

    /// <summary>A hot point with a small halo: sparks and embers.</summary>
    public static Texture2D Spark => _spark ??= Make("Particle spark", 32, static (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float core = Mathf.Clamp01(1f - d * 2.2f);
        float halo = Mathf.Clamp01(1f - d);
        return Mathf.Clamp01(core + halo * halo * 0.35f);
    });

    private static Texture2D Make(string name, int size, Func<float, float, float> alpha)
    {
        var t = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(u, v)));
            }
        t.Apply();
        return t;
    }
}
