namespace TarvelHero.Content;

/// <summary>The level's world: the generated city with its spawn points and empty level roots.</summary>
internal sealed class LevelWorld
{
    public GameObject[] PlayerPoints = Array.Empty<GameObject>();
    public GameObject[] LevelRoots = Array.Empty<GameObject>();
    public CityLayout Layout = null!;
    public CityBuild City = null!;

    public static LevelWorld Build()
    {
        var layout = CityCache.Layout; // made once per process, on a worker thread from start-up
        var city = CityBuilder.Build(layout);
        var w = new LevelWorld { Layout = layout, City = city, LevelRoots = city.LevelRoots };
        w.PlayerPoints = new GameObject[city.PlayerPoints.Length];
        for (int i = 0; i < w.PlayerPoints.Length; i++) w.PlayerPoints[i] = city.PlayerPoints[i].gameObject;
        return w;
    }
}
