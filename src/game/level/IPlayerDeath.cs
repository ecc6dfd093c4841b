namespace TarvelHero.Game;

/// <summary>The player's death reaction, which the level controller triggers when a run is lost.</summary>
public interface IPlayerDeath
{
    void Death();
}
