namespace TarvelHero.Content;

/// <summary>Turns the money bundle about the vertical axis in game time, so it stands still while the game is paused.</summary>
public sealed class MoneySpin : Behaviour
{
    public float degreesPerSecond = 90f;
    public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
