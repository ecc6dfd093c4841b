using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// The money a fallen police man leaves: the hero takes it by touching it (the pickup sound, and it is gone). It pays
/// nothing: a police man's fall scores nothing.
/// </summary>
public sealed class MoneyPickup : Behaviour
{
    private MovingBehaviour? _player;

    public override void Start() => _player = FindObjectOfType<MovingBehaviour>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!Missions.IsPlayer(other)) return;
        _player?.triggerSoundT();
        Destroy(gameObject);
    }
}
