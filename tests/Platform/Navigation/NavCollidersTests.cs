/*
 * Checks how a scene of box colliders becomes a walk grid. The obstacle provider is set first,
 * loading the scene makes the navigation system bake from what it returns, and the test then
 * probes the baked grid at world points. Box builds the solids while the scene loads, and Walkable
 * maps a point to its cell and reads it.
 */
namespace TarvelHero.Platform.Tests.Navigation;

public class NavCollidersTests
{
    [Fact]
    public void A_scene_of_colliders_bakes_its_static_solids_and_leaves_triggers_and_bodies_out()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var nav = rt.GetSystem<NavigationSystem>();
        // Has to be set before LoadNow, because the load does the bake. The ground is picked out
        // by name as a surface; other colliders get DefaultRole.
        nav.ObstacleProvider = scene => NavColliders.FromScene(scene, c => c.name == "Ground" ? NavRole.Surface : NavColliders.DefaultRole(c));
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at the height 0 checked
            // below.
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Quaternion.Identity);
            Box("Tower", new Vector3(0, 5, 0), new Vector3(4, 10, 4), Quaternion.Euler(0, 45, 0));
            Box("Zone", new Vector3(10, 1, 10), new Vector3(4, 2, 4), Quaternion.Identity).isTrigger = true;
            var crate = Box("Crate", new Vector3(-10, 0.5f, -10), new Vector3(2, 1, 2), Quaternion.Identity);
            crate.gameObject.AddComponent<Rigidbody>();
        }));
        var grid = nav.Grid!;
        Assert.True(grid.TryGetHeight(new Vector3(15, 0, -15), out float h));
        Assert.Equal(0f, h, 3);
        // The tower is turned 45 degrees: its corners point along the axes (2.83 out, 3.4 with the radius), and a
        // point inside its upright bounding box but off its faces stays free.
        Assert.False(Walkable(grid, new Vector3(2.9f, 0, 0)));
        Assert.False(Walkable(grid, new Vector3(0, 0, -2.9f)));
        // Along the face normal this point is (2.6 + 2.0) / 1.414 = 3.25 from the centre, 1.25
        // clear of the face at 2.
        Assert.True(Walkable(grid, new Vector3(2.6f, 0, 2.0f)));
        Assert.True(Walkable(grid, new Vector3(2.6f, 0, -2.0f)));
        Assert.True(Walkable(grid, new Vector3(10, 0, 10)));
        Assert.True(Walkable(grid, new Vector3(-10, 0, -10)));
    }

    private static bool Walkable(NavGrid g, Vector3 p)
    {
        g.CellOf(p, out int x, out int z);
        return g.IsWalkable(x, z);
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, Quaternion rot)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, rot);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }
}
