namespace TarvelHero.Game.Tests;

/// <summary>A runtime with one scene built by the test, stepped at a fixed frame time.</summary>
public sealed class EffectFixture : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });

    public EffectFixture(Action build) => Rt.Scenes.LoadNow(new SceneDefinition(0, "Effects", _ => build()));

    public void Frames(int n, float dt = 0.01f)
    {
        for (int i = 0; i < n; i++) Rt.Tick(dt);
    }

    public void Seconds(float s, float dt = 0.01f) => Frames((int)MathF.Round(s / dt), dt);

    public static Light LightOn(string name, float intensity)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.intensity = intensity;
        return light;
    }

    public void Dispose() => Rt.Shutdown();
}
