namespace TarvelHero.Content.Levels;

/// <summary>The twenty level layouts, element n-1 for level n: each fills its level root from the city's places.</summary>
public static class LevelLayouts
{
    private static readonly Action<LevelContext>[] Builders =
    [
        Level01.Build, Level02.Build, Level03.Build, Level04.Build, Level05.Build,
        Level06.Build, Level07.Build, Level08.Build, Level09.Build, Level10.Build,
        Level11.Build, Level12.Build, Level13.Build, Level14.Build, Level15.Build,
        Level16.Build, Level17.Build, Level18.Build, Level19.Build, Level20.Build,
    ];

    /// <summary>
    /// Ground the levels' own buildings stand on (level 5's market hall): the crates that lie about in every level
    /// keep off it, so none is left inside a wall.
    /// </summary>
    public static readonly Rect[] Structures = [Level05.HallFootprint];

    /// <summary>Fills every level root; roots[n-1] belongs to level n.</summary>
    public static void BuildAll(CityLayout city, GameObject[] roots)
    {
        for (int i = 0; i < roots.Length && i < Builders.Length; i++)
            Builders[i](new LevelContext { Number = i + 1, Root = roots[i], City = city });
    }
}
