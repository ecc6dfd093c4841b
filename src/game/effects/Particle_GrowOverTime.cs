namespace TarvelHero.Game;

/// <summary>Grows the object's local scale steadily (a smoke column swelling as it rises).</summary>
public sealed class Particle_GrowOverTime : Behaviour
{
    public Vector3 growth;

    public override void Update() => transform.localScale += growth * Time.deltaTime;
}
