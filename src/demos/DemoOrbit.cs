namespace TarvelHero.Demos;

/// <summary>Flies the camera slowly round the plaza, looking at its middle.</summary>
public sealed class DemoOrbit : Behaviour
{
    public float radius = 55f, height = 18f, speed = 0.08f;
    public Vector3 focus = new(0, 4, 0);

    public override void LateUpdate()
    {
        float a = 0.6f + Time.time * speed;
        transform.position = focus + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        transform.LookAt(focus);
    }
}
