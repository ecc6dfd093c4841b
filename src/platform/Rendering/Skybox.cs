namespace TarvelHero.Platform;

/// <summary>A camera's own sky: used instead of the scene's sky when the camera clears to the sky box.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material;
}
