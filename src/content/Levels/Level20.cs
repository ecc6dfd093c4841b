namespace TarvelHero.Content.Levels;

/// <summary>Level 20.</summary>
internal static class Level20
{
    public static void Build(LevelContext level)
    {
    }
}
