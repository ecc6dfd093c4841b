namespace TarvelHero.Content.Levels;

/// <summary>Level 13.</summary>
internal static class Level13
{
    public static void Build(LevelContext level)
    {
    }
}
