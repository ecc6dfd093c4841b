namespace TarvelHero.Game;

/// <summary>A fighter's attack volume: every entry of the hero costs him 1 health, even while his hit reaction is locked.</summary>
public sealed class Trigger_Enter : Behaviour
{
    public MovingBehaviour? MoveBehaviourScript;

    public override void Start() => MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // The strike switches the volume on between frames, so the hero may be inside before its first frame ran.
        if (MoveBehaviourScript is null) Start();
        MoveBehaviourScript?.PlayerHit();
        GamePlayManager.Health -= 1.0f;
    }
}
