namespace TarvelHero.Demos;

/// <summary>Swings the camera slowly from side to side round a point while it keeps looking at another.</summary>
public sealed class DemoSway : Behaviour
{
    public Vector3 centre, lookAt, amplitude;
    public float period = 10f;

    public override void LateUpdate()
    {
        float a = Time.time * MathF.Tau / MathF.Max(0.1f, period);
        var p = centre + new Vector3(MathF.Sin(a) * amplitude.X, MathF.Sin(a * 0.5f) * amplitude.Y, MathF.Cos(a) * amplitude.Z);
        transform.position = p;
        transform.rotation = Quaternion.LookRotation(Vector3.Normalize(lookAt - p), Vector3.UnitY);
    }
}
