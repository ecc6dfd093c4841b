namespace TarvelHero.Platform;

/// <summary>
/// A light: directional (shines along the object's forward axis, like the sun) or point (falls off to
/// nothing at <see cref="range"/>). The renderer uses one directional light and up to eight point lights.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public int cullingMask = -1;

    public override void OnEnable() => RenderSystem.Of(gameObject._runtime).AddLight(this);
    public override void OnDisable() => RenderSystem.Of(gameObject._runtime).RemoveLight(this);
}
