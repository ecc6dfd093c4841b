namespace TarvelHero.Game;

/// <summary>Spins the object by <see cref="rotationSpeed"/> degrees per second, about its own axes when <see cref="local"/> is set, else about the world's.</summary>
public sealed class ParticleTrailRotat : Behaviour
{
    public Vector3 rotationSpeed;
    public bool local = true;

    public override void Update() => transform.Rotate(rotationSpeed * Time.deltaTime, local ? Space.Self : Space.World);
}
