namespace TarvelHero.Demos;

/// <summary>
/// The city's vehicles and people up close, parked on a strip of road: a police car with its light bar flashing, a car
/// and a bus, and a few walkers on the pavement beside them, as the level scene builds them.
/// </summary>
public static class TrafficDemo
{
    public static void Build(Scene scene)
    {
        DemoEnvironment.Apply(fogDensity: 0.004f);
        var road = Primitives.CreateObject(PrimitiveType.Cube, "Road", new Material("Standard") { name = "Asphalt", color = new Color(0.25f, 0.25f, 0.27f) });
        road.transform.position = new Vector3(0f, -0.5f, 0f);
        road.transform.localScale = new Vector3(60f, 1f, 14f);
        var walk = Primitives.CreateObject(PrimitiveType.Cube, "Pavement", new Material("Standard") { name = "Paving", color = new Color(0.7f, 0.68f, 0.64f) });
        walk.transform.position = new Vector3(0f, -0.42f, 9f);
        walk.transform.localScale = new Vector3(60f, 1f, 4f);

        Park(VehicleKind.PoliceCar, new Vector3(-5f, 0f, 0f));
        Park(VehicleKind.Car, new Vector3(0f, 0f, 0f));
        Park(VehicleKind.Bus, new Vector3(6f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            var w = CivilianTemplate.Build(i * 3);
            w.transform.SetPositionAndRotation(new Vector3(-6f + i * 3.5f, 0.08f, 9f), Quaternion.Euler(0f, 180f + i * 40f, 0f));
        }

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 400f;
        camGo.transform.position = new Vector3(-3f, 4f, -11f);
        camGo.transform.rotation = Quaternion.LookRotation(new Vector3(1f, 1f, 2f) - camGo.transform.position, Vector3.UnitY);
    }

    private static void Park(VehicleKind kind, Vector3 at)
    {
        var v = VehicleTemplates.Build(kind, 3);
        v.transform.position = at;
    }
}
