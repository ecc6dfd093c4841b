namespace TarvelHero.Content;

/// <summary>Marks a mission object the player should head for; the on-screen pointer reads the marks that are on.</summary>
public sealed class ObjectiveMark : Behaviour
{
    public static readonly List<ObjectiveMark> Active = new();

    public override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    public override void OnDisable() => Active.Remove(this);
    public override void OnDestroy() => Active.Remove(this);
}
