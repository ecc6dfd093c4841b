namespace TarvelHero.Platform;

/// <summary>A physics shape on an object; trigger colliders report overlaps instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
