namespace TarvelHero.Demos;

/// <summary>
/// Every effect in one view: a canal with the live reflection and gentle waves in the middle, a row of houses on the
/// far quay (one of them on fire), and along that quay the bomb idling and blowing up, punch and kick sparks, the
/// rescue beacon, the checkpoint shimmer, a pickup's sparkle and two light bars. The camera stands on the near
/// quay and sways slowly, so the reflection can be seen following it.
/// </summary>
public static class EffectsDemo
{
    public const float WaterY = -0.6f, FarQuayZ = 14f;

    public static void Build(Scene scene)
    {
        DemoEnvironment.Apply(fogDensity: 0.004f);
        RenderSettings.sun!.transform.eulerAngles = new Vector3(32f, -150f, 0f);

        var stone = new Material("Standard") { name = "Quay stone", color = new Color(0.62f, 0.60f, 0.55f) };
        var grass = new Material("Standard") { name = "Lawn", color = new Color(0.35f, 0.52f, 0.28f) };
        Box("Near quay", new Vector3(0f, -1f, -14f), new Vector3(120f, 2f, 16f), stone);
        Box("Far quay", new Vector3(0f, -1f, FarQuayZ + 8f), new Vector3(120f, 2f, 16f), stone);
        Box("Far lawn", new Vector3(0f, -1.05f, 70f), new Vector3(160f, 2f, 80f), grass);
        Box("Canal bed", new Vector3(0f, -4f, 4f), new Vector3(120f, 1f, 20f), new Material("Standard") { color = new Color(0.2f, 0.22f, 0.2f) });

        // Houses along the far quay, bright enough to see upside down in the water.
        var facades = new[]
        {
            new Color(0.86f, 0.55f, 0.38f), new Color(0.92f, 0.86f, 0.70f), new Color(0.45f, 0.58f, 0.72f),
            new Color(0.78f, 0.36f, 0.32f), new Color(0.95f, 0.93f, 0.88f), new Color(0.55f, 0.66f, 0.48f),
        };
        var rng = new Xorshift(8);
        float x = -54f;
        int i = 0;
        GameObject? burning = null;
        while (x < 54f)
        {
            float w = rng.Range(7f, 12f), h = rng.Range(7f, 15f);
            var mat = new Material("Standard") { name = $"Facade {i}", color = facades[i % facades.Length] };
            var house = Box($"House {i}", new Vector3(x + w * 0.5f, h * 0.5f, FarQuayZ + 14f), new Vector3(w - 0.6f, h, 10f), mat);
            if (i == 7) burning = house;
            x += w;
            i++;
        }

        var water = new GameObject("Water") { layer = 4 };
        water.AddComponent<MeshFilter>();
        water.AddComponent<MeshRenderer>();
        // A small scene: the canal mirrors all of it (the water itself excepted, as always).
        RiverWater.Setup(water, Rect.MinMaxRect(-60f, -6f, 60f, 6f + 8f), WaterY, 512).m_ReflectLayers = ~0;

        // The burning house: flames at two windows and on the roof.
        if (burning is not null)
        {
            var b = burning.transform;
            var size = b.localScale;
            var front = b.position.Z - size.Z * 0.5f - 0.3f;
            EffectTemplates.BuildingFire(1f).Instantiate(new Vector3(b.position.X - size.X * 0.25f, size.Y * 0.45f, front), Quaternion.Identity, null);
            EffectTemplates.BuildingFire(1f).Instantiate(new Vector3(b.position.X + size.X * 0.25f, size.Y * 0.7f, front), Quaternion.Identity, null);
            EffectTemplates.BuildingFire(2f).Instantiate(new Vector3(b.position.X, size.Y, b.position.Z), Quaternion.Identity, null);
        }

        float quay = FarQuayZ + 2.5f;
        EffectTemplates.BombIdle.Instantiate(new Vector3(-22f, 0.4f, quay), Quaternion.Identity, null);
        Box("Bomb", new Vector3(-22f, 0.4f, quay), new Vector3(0.8f, 0.8f, 0.8f), new Material("Standard") { color = new Color(0.12f, 0.12f, 0.14f) });
        EffectTemplates.RescueBeacon.Instantiate(new Vector3(8f, 0f, quay), Quaternion.Identity, null);
        EffectTemplates.CheckpointShimmer.Instantiate(new Vector3(16f, 1.2f, quay), Quaternion.Identity, null);
        EffectTemplates.PickupSparkle.Instantiate(new Vector3(22f, 1f, quay), Quaternion.Identity, null);
        Box("Coin", new Vector3(22f, 1f, quay), new Vector3(0.6f, 0.6f, 0.15f), new Material("Standard") { color = new Color(1f, 0.8f, 0.2f) });
        EffectTemplates.PoliceLightBar.Instantiate(new Vector3(-30f, 1.6f, quay), Quaternion.Identity, null);
        EffectTemplates.FireLightBar.Instantiate(new Vector3(-28f, 1.6f, quay), Quaternion.Identity, null);

        var loop = new GameObject("Effect loop").AddComponent<DemoEffectLoop>();
        loop.blastAt = new Vector3(-12f, 0.5f, quay);
        loop.punchAt = new Vector3(-4f, 1.4f, quay);
        loop.kickAt = new Vector3(0f, 0.9f, quay);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 600f;
        var sway = camGo.AddComponent<DemoSway>();
        sway.centre = new Vector3(-4f, 8f, -24f);
        sway.lookAt = new Vector3(-4f, 2.5f, FarQuayZ + 4f);
        sway.amplitude = new Vector3(6f, 1.5f, 0f);
        sway.period = 14f;
    }

    private static GameObject Box(string name, Vector3 centre, Vector3 size, Material mat)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name, mat);
        go.transform.position = centre;
        go.transform.localScale = size;
        return go;
    }
}
