namespace TarvelHero.Game;

/// <summary>The hero's fist: every time it enters a gangster while a punch or kick is open, that is one blow.</summary>
public sealed class EnemyFighting : Behaviour
{
    public Prefab? PunchParticle;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        if (!MovingBehaviour.IsFight && !MovingBehaviour.IsFightKick) return;
        if (other.GetComponent<EnemyAIManager>() is not { } enemy) return;
        enemy.gotHit();
        enemy.HitSoundPlay();
        enemy.Health -= 3;
        if (PunchParticle is not null) Instantiate(PunchParticle, transform.position, transform.rotation);
    }
}
