namespace TarvelHero.Game;

/// <summary>
/// A health pickup: +25 health with no upper limit. It pays once when <see cref="HealthC"/> carries its trigger,
/// and on every entry otherwise.
/// </summary>
public sealed class HealthPlayer : Behaviour
{
    public const float Amount = 25f;

    public GameObject? HealthC;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        Missions.Show(HealthC, false);
        GamePlayManager.Health += Amount;
    }
}
