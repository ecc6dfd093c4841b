namespace TarvelHero.Content.Levels;

/// <summary>Level 14.</summary>
internal static class Level14
{
    public static void Build(LevelContext level)
    {
    }
}
