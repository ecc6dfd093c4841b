namespace TarvelHero.Game;

/// <summary>
/// Marks the world rectangle that the level's map picture covers: its local position is the picture's centre,
/// its size the extent along world x and z. Only a scene editor draws it; the running game reads the rectangle.
/// </summary>
public sealed class Km_WorldSpaceX : Behaviour
{
    public Color GizmoColor = new(1f, 1f, 1f, 0.75f);
}
