namespace TarvelHero.Content.Levels;

/// <summary>Level 7.</summary>
internal static class Level07
{
    public static void Build(LevelContext level)
    {
    }
}
