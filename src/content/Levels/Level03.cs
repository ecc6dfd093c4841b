namespace TarvelHero.Content.Levels;

/// <summary>Level 3.</summary>
internal static class Level03
{
    public static void Build(LevelContext level)
    {
    }
}
