namespace TarvelHero.Content.Levels;

/// <summary>Level 1.</summary>
internal static class Level01
{
    public static void Build(LevelContext level)
    {
    }
}
