namespace TarvelHero.Content.Levels;

/// <summary>Level 6.</summary>
internal static class Level06
{
    public static void Build(LevelContext level)
    {
    }
}
