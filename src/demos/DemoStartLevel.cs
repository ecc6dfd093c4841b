namespace TarvelHero.Demos;

/// <summary>Closes the level's briefing on the first frame, so a demo shows the level in plain view.</summary>
public sealed class DemoStartLevel : Behaviour
{
    public override void Start() => FindObjectOfType<GamePlayManager>()?.Desok();
}
