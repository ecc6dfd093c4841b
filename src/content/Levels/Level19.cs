namespace TarvelHero.Content.Levels;

/// <summary>Level 19.</summary>
internal static class Level19
{
    public static void Build(LevelContext level)
    {
    }
}
