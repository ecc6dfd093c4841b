namespace TarvelHero.Game;

/// <summary>Turns its object about its own axes at the given degrees per second.</summary>
public sealed class KunaiRotate : Behaviour
{
    public float xSpeed, ySpeed, zSpeed;

    public override void Update()
    {
        float dt = Time.deltaTime;
        transform.Rotate(xSpeed * dt, ySpeed * dt, zSpeed * dt);
    }
}
