namespace TarvelHero.Demos;

/// <summary>Circles a centre point, bobbing and turning: the demo's moving traffic.</summary>
public sealed class DemoMover : Behaviour
{
    public Vector3 centre;
    public float radius = 10f, speed = 1f, height = 2f, phase;

    public override void Update()
    {
        float a = phase + Time.time * speed;
        var p = centre + new Vector3(MathF.Cos(a) * radius, height + MathF.Sin(a * 3f) * 0.5f, MathF.Sin(a) * radius);
        transform.SetPositionAndRotation(p, Quaternion.Euler(0f, -a * Mathf.Rad2Deg, Time.time * 40f));
    }
}
