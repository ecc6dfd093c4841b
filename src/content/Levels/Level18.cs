namespace TarvelHero.Content.Levels;

/// <summary>Level 18.</summary>
internal static class Level18
{
    public static void Build(LevelContext level)
    {
    }
}
