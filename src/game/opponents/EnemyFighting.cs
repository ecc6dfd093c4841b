namespace TarvelHero.Game;

/// <summary>The hero's fist: every time it enters a gangster while a punch or kick is open, that is one blow.</summary>
public sealed class EnemyFighting : Behaviour
{
    public Prefab? PunchParticle;
    private PrefabPool? _sparks;

    // A few sparks at hand: a fight lands a blow every few frames.
    public override void Start() => _sparks ??= PrefabPool.Prepared(PunchParticle, 3);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        if (!MovingBehaviour.IsFight && !MovingBehaviour.IsFightKick) return;
        if (other.GetComponent<EnemyAIManager>() is not { } enemy) return;
        enemy.gotHit();
        enemy.HitSoundPlay();
        enemy.Health -= 3;
        (_sparks ??= PrefabPool.Prepared(PunchParticle, 3))?.Play(transform.position, transform.rotation);
    }
}
