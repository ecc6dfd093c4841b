namespace TarvelHero.Demos;

/// <summary>
/// The clear-day look the demo scenes share: a blue sky, a cool ambient from above and a warm low sun. Scenes
/// differ only in how far they see, so fog is the one thing a caller chooses.
/// </summary>
public static class DemoEnvironment
{
    /// <summary>Sets sky, ambient and fog, and makes the sun. <paramref name="fogDensity"/> 0 leaves the air clear.</summary>
    public static Light Apply(float fogDensity)
    {
        RenderSettings.fog = fogDensity > 0f;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.fogColor = new Color(0.71f, 0.77f, 0.85f);
        RenderSettings.skyTopColor = new Color(0.24f, 0.44f, 0.78f);
        RenderSettings.skyHorizonColor = new Color(0.76f, 0.82f, 0.89f);
        RenderSettings.skyGroundColor = new Color(0.41f, 0.39f, 0.35f);
        RenderSettings.ambientSkyColor = new Color(0.42f, 0.48f, 0.60f);
        RenderSettings.ambientEquatorColor = new Color(0.35f, 0.35f, 0.37f);
        RenderSettings.ambientGroundColor = new Color(0.21f, 0.19f, 0.16f);

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.94f, 0.84f);
        light.intensity = 1.05f;
        RenderSettings.sun = light;
        return light;
    }
}
