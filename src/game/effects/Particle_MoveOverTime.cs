namespace TarvelHero.Game;

/// <summary>Moves the object steadily, in its parent's space when <see cref="local"/> is set, else in world space.</summary>
public sealed class Particle_MoveOverTime : Behaviour
{
    public Vector3 movement;
    public bool local = true;

    public override void Update()
    {
        var step = movement * Time.deltaTime;
        var t = transform;
        if (local) t.localPosition += step;
        else t.position += step;
    }
}
