namespace TarvelHero.Game;

/// <summary>Turns a showroom model slowly about its vertical axis.</summary>
public sealed class ShowroomTurntable : Behaviour
{
    public float degreesPerSecond = 20f;

    public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f);
}
