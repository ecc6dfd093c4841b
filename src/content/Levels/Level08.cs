namespace TarvelHero.Content.Levels;

/// <summary>Level 8.</summary>
internal static class Level08
{
    public static void Build(LevelContext level)
    {
    }
}
