namespace TarvelHero.Content;

/// <summary>Marks a mission object the player should head for; the on-screen pointer reads the marks that are on.</summary>
public sealed class ObjectiveMark : Behaviour
{
    public static readonly List<ObjectiveMark> Active = new();

    public override void OnEnable() { lock (Active) if (!Active.Contains(this)) Active.Add(this); }
    public override void OnDisable() { lock (Active) Active.Remove(this); }
    public override void OnDestroy() { lock (Active) Active.Remove(this); }
}
