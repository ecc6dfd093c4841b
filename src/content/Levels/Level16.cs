namespace TarvelHero.Content.Levels;

/// <summary>Level 16.</summary>
internal static class Level16
{
    public static void Build(LevelContext level)
    {
    }
}
