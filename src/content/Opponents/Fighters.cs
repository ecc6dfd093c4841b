namespace TarvelHero.Content.Levels;

/// <summary>Short names for the fighter templates, for the level layouts.</summary>
internal static class Fighters
{
    public static Prefab G() => FighterTemplates.Gangster();
    public static Prefab GF() => FighterTemplates.Gangster(female: true);
    public static Prefab B() => FighterTemplates.Boss();
    public static Prefab P() => FighterTemplates.Police();

    /// <summary>The centre of the fight square of that name.</summary>
    public static Vector3 Square(LevelContext level, string name)
    {
        foreach (var s in level.Places.FightSquares)
            if (s.Name == name) return s.Center;
        throw new InvalidOperationException($"the city has no fight square '{name}'");
    }
}
