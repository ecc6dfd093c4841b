namespace TarvelHero.Demos;

/// <summary>
/// Flies the camera in a circle over the towers, a little below their roofs, looking ahead and down: the densest
/// view of the city, for measuring the frame rate. Publishes the last frame time as the probe "city.frameMs".
/// </summary>
public sealed class CityFlyover : Behaviour
{
    public Vector3 centre;
    public float radius = 150f;
    public float height = 70f;
    public float speed = 30f;
    private float _angle;

    public override void Awake() => Runtime.Require.Probes.Register("city.frameMs", () => Time.unscaledDeltaTime * 1000f);

    public override void Update()
    {
        _angle += speed / radius * Time.deltaTime;
        var p = centre + new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * radius + Vector3.UnitY * height;
        // Tangent of the circle, tipped down towards the streets.
        var ahead = new Vector3(MathF.Cos(_angle), -0.35f, -MathF.Sin(_angle));
        transform.position = p;
        transform.rotation = Quaternion.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
    }
}
