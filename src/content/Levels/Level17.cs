namespace TarvelHero.Content.Levels;

/// <summary>Level 17.</summary>
internal static class Level17
{
    public static void Build(LevelContext level)
    {
    }
}
