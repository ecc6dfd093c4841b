namespace TarvelHero.Demos;

/// <summary>
/// The level scene (level 11, on the north quay) with the camera taken off the hero and flown along the river, low
/// enough that the towers stand upside down in the water: the view the reflection's frame budget is measured in.
/// </summary>
public static class RiverFlightDemo
{
    public const int Level = 11;

    public static void Build(Scene scene)
    {
        var settings = Runtime.Require.Settings;
        settings.SetInt(ProgressKeys.LevelNumber, Level);
        settings.SetInt(ProgressKeys.Tutorial, 1);
        LevelScene.Build(scene);
        var layout = CityGenerator.Generate(CityGenerator.DefaultSeed);
        var flight = new GameObject("River flight").AddComponent<RiverFlight>();
        flight.surfaceY = layout.River.SurfaceY;
        flight.centreZ = layout.River.CenterZ;
        flight.fromX = layout.Extent.xMax - 120f;
        flight.toX = layout.Extent.xMin + 120f;
    }
}

/// <summary>Flies the main camera along the river, to and fro, and starts the level so its panel is out of the way.</summary>
public sealed class RiverFlight : Behaviour
{
    public float surfaceY, centreZ, fromX, toX;
    public float height = 10f, speed = 14f, pitch = 8f;
    private Transform? _cam;

    public override void Start()
    {
        var cam = Camera.main;
        if (cam is null) return;
        _cam = cam.transform;
        if (cam.GetComponent<ThirdPersonOrbitCamera>() is { } orbit) orbit.enabled = false;
        FindObjectOfType<GamePlayManager>()?.Desok();
    }

    public override void LateUpdate()
    {
        if (_cam is null) return;
        float span = MathF.Abs(fromX - toX);
        float d = Mathf.PingPong(Time.time * speed, span);
        bool back = Mathf.Repeat(Time.time * speed, span * 2f) > span;
        float x = fromX + (toX - fromX) * (d / span);
        float yaw = (toX < fromX) != back ? -90f : 90f;
        float sway = MathF.Sin(Time.time * 0.3f) * 8f;
        _cam.position = new Vector3(x, surfaceY + height, centreZ + sway);
        _cam.rotation = Quaternion.Euler(pitch, yaw + MathF.Sin(Time.time * 0.21f) * 12f, 0f);
    }
}
