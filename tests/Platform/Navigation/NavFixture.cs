/*
 * Gives the navigation tests a runtime with a baked grid and a level loaded, and walkers to put in
 * it. Make has to run before Agent, so that the walker is created in the loaded level.
 */
namespace TarvelHero.Platform.Tests.Navigation;

/// <summary>A 40 x 40 square of ground with a 10 x 10 building in the middle.</summary>
internal static class NavFixture
{
    public static readonly Bounds Area = Bounds.FromMinMax(new Vector3(-20, 0, -20), new Vector3(20, 1, 20));
    /// <summary>
    /// Centre and half extents: the solid covers -5 to 5 on X and Z and 0 to 10 in height.
    /// </summary>
    public static readonly NavObstacle Building = new(new Vector3(0, 5, 0), new Vector3(5, 5, 5));

    /// <summary>
    /// Bare walls without the agent radius; a point exactly on a wall counts as outside.
    /// </summary>
    public static bool InsideBuilding(Vector3 p) => MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 5f;

    public static (Runtime rt, NavigationSystem nav) Make(params NavObstacle[] extra)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var nav = rt.GetSystem<NavigationSystem>();
        var obstacles = new List<NavObstacle> { Building };
        obstacles.AddRange(extra);
        // The grid is handed over directly, with no obstacle provider set, and it is still in use
        // after the load below.
        nav.SetGrid(NavGrid.Bake(Area, obstacles));
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => { }));
        return (rt, nav);
    }

    public static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }
}
