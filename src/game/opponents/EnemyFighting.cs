namespace TarvelHero.Game;

/// <summary>The hero's fist: every time it enters a gangster while a punch or kick is open, that is one blow.</summary>
public sealed class EnemyFighting : Behaviour
{
    public Prefab? PunchParticle;
    private PrefabPool? _sparks;

    /// <summary>Sparks made up front: a swing through a group lands several blows while the first sparks still show.</summary>
    public const int SparksAtHand = 6;

    public override void Start() => _sparks ??= PrefabPool.Prepared(PunchParticle, SparksAtHand);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        if (!MovingBehaviour.IsFight && !MovingBehaviour.IsFightKick) return;
        if (other.GetComponent<EnemyAIManager>() is not { } enemy) return;
        enemy.gotHit();
        enemy.HitSoundPlay();
        enemy.Health -= 3;
        (_sparks ??= PrefabPool.Prepared(PunchParticle, SparksAtHand))?.Play(transform.position, transform.rotation);
    }
}
