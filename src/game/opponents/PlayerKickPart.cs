namespace TarvelHero.Game;

/// <summary>The hero's kicking foot: every time it enters a gangster while the kick is open, that is one blow.</summary>
public sealed class PlayerKickPart : Behaviour
{
    public Prefab? PunchParticle;
    private PrefabPool? _sparks;

    public override void Start() => _sparks ??= PrefabPool.Prepared(PunchParticle, EnemyFighting.SparksAtHand);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy") || !MovingBehaviour.IsFightKick) return;
        if (other.GetComponent<EnemyAIManager>() is not { } enemy) return;
        enemy.gotHit();
        enemy.HitSoundPlay();
        enemy.Health -= 3;
        (_sparks ??= PrefabPool.Prepared(PunchParticle, EnemyFighting.SparksAtHand))?.Play(transform.position, transform.rotation);
    }
}
