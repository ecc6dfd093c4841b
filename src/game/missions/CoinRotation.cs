namespace TarvelHero.Game;

/// <summary>Spins a coin about its own vertical axis: 5 degrees every 1/60 s of game time, at any frame rate; still while paused.</summary>
public sealed class CoinRotation : Behaviour
{
    public const float DegreesPerTick = 5f;

    public override void Update() => transform.Rotate(0f, DegreesPerTick * 60f * Time.deltaTime, 0f);
}
