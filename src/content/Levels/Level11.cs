namespace TarvelHero.Content.Levels;

/// <summary>Level 11.</summary>
internal static class Level11
{
    public static void Build(LevelContext level)
    {
    }
}
