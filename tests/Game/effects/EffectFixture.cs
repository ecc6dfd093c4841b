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

    /// <summary>Frames from here on are drawn, as in the window: cameras cull and call OnWillRenderObject, nothing is painted.</summary>
    public void Drawn()
    {
        var stub = new DrawnFrames();
        Rt.AddSystem(stub);
        RenderSystem.Of(Rt).Backend = stub;
    }

    /// <summary>A camera at <paramref name="at"/> looking at <paramref name="target"/>.</summary>
    public static Camera CameraAt(Vector3 at, Vector3 target)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = at;
        cam.transform.LookAt(target);
        return cam;
    }

    public void Dispose() => Rt.Shutdown();

    private sealed class DrawnFrames : RuntimeSystem, IRenderBackend
    {
        public override int Order => RenderSystem.PassOrder + 1;
        public override void Render() => RenderSystem.Of(Runtime).RenderFrame();
        public void DrawCamera(Camera camera, List<Renderer> visible) { }
    }
}
