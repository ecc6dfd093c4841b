namespace TarvelHero.Game;

/// <summary>The hero's kicking foot: every time it enters a gangster while the kick is open, that is one blow.</summary>
public sealed class PlayerKickPart : Behaviour
{
    public Prefab? PunchParticle;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy") || !MovingBehaviour.IsFightKick) return;
        if (other.GetComponent<EnemyAIManager>() is not { } enemy) return;
        enemy.gotHit();
        enemy.HitSoundPlay();
        enemy.Health -= 3;
        if (PunchParticle is not null) Instantiate(PunchParticle, transform.position, transform.rotation);
    }
}
