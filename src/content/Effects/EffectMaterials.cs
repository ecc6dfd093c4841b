namespace TarvelHero.Content;

/// <summary>
/// The few particle materials every effect shares: particles with the same material are drawn together in one batch,
/// so the effects keep to a handful of draws however many of them burn at once.
/// </summary>
public static class EffectMaterials
{
    private static Material? _glow, _spark, _flame, _smoke, _dust;

    /// <summary>Additive soft glow: flashes, beacons, shimmer.</summary>
    public static Material Glow => _glow ??= Make("Effect glow", "Particles/Additive", ParticleTextures.Glow);
    /// <summary>Additive hot points: sparks and embers.</summary>
    public static Material Spark => _spark ??= Make("Effect spark", "Particles/Additive", ParticleTextures.Spark);
    /// <summary>Additive lumpy puffs: flames and fireballs.</summary>
    public static Material Flame => _flame ??= Make("Effect flame", "Particles/Additive", ParticleTextures.Smoke);
    /// <summary>Alpha-blended puffs: smoke.</summary>
    public static Material Smoke => _smoke ??= Make("Effect smoke", "Particles/Alpha Blended", ParticleTextures.Smoke);
    /// <summary>Alpha-blended soft discs: dust kicked up.</summary>
    public static Material Dust => _dust ??= Make("Effect dust", "Particles/Alpha Blended", ParticleTextures.Glow);

    private static Material Make(string name, string shader, Texture2D texture) =>
        new(Shader.Find(shader)!) { name = name, mainTexture = texture, color = Color.white };
}
