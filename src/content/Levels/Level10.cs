namespace TarvelHero.Content.Levels;

/// <summary>Level 10.</summary>
internal static class Level10
{
    public static void Build(LevelContext level)
    {
    }
}
