namespace TarvelHero.Content.Levels;

/// <summary>Level 5.</summary>
internal static class Level05
{
    public static void Build(LevelContext level)
    {
    }
}
