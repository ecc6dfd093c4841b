namespace TarvelHero.Content.Levels;

/// <summary>Level 4.</summary>
internal static class Level04
{
    public static void Build(LevelContext level)
    {
    }
}
