namespace TarvelHero.Demos;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 45f;
    public override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);
}
