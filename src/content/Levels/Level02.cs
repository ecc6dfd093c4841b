namespace TarvelHero.Content.Levels;

/// <summary>Level 2.</summary>
internal static class Level02
{
    public static void Build(LevelContext level)
    {
    }
}
