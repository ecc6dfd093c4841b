namespace TarvelHero.Content.Levels;

/// <summary>Level 12.</summary>
internal static class Level12
{
    public static void Build(LevelContext level)
    {
    }
}
