namespace TarvelHero.Content.Levels;

/// <summary>Level 9.</summary>
internal static class Level09
{
    public static void Build(LevelContext level)
    {
    }
}
