namespace TarvelHero.Game;

/// <summary>A vehicle's wheel: 7 degrees about its own X axis per sixtieth of a second of game time, so it turns at the
/// same rate at any frame rate and stands still while the game is paused.</summary>
public sealed class WheelRotation : Behaviour
{
    public const float DegreesPerTick = 7f;

    public override void Update()
    {
        float step = DegreesPerTick * 60f * Time.deltaTime;
        if (step != 0f) transform.Rotate(step, 0f, 0f);
    }
}
