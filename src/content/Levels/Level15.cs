namespace TarvelHero.Content.Levels;

/// <summary>Level 15.</summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
    }
}
