namespace TarvelHero.Demos;

/// <summary>
/// The city on its own with a camera to look at it: <see cref="Build"/> views it from high above,
/// <see cref="BuildStreet"/> from a pavement downtown, <see cref="BuildRooftop"/> from the highest roof.
/// The camera flies with the movement axes (hold "Jump" to climb, "Run" to sink).
/// </summary>
public static class CityDemo
{
    public static void Build(Scene scene) => Make(View.Above);
    public static void BuildStreet(Scene scene) => Make(View.Street);
    public static void BuildRooftop(Scene scene) => Make(View.Rooftop);

    /// <summary>The camera circles over the towers on its own (see <see cref="CityFlyover"/>).</summary>
    public static void BuildFlyover(Scene scene)
    {
        var city = CityGenerator.Generate();
        CityBuilder.Build(city);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 1400f;
        camGo.AddComponent<CityFlyover>().centre = city.Places.Downtown;
    }

    public enum View { Above, Street, Rooftop }

    public static CityBuild Make(View view)
    {
        var city = CityGenerator.Generate();
        var build = CityBuilder.Build(city);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 1400f;
        var (pos, look) = Pose(city, view);
        camGo.transform.position = pos;
        camGo.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(look - pos), Vector3.UnitY);
        camGo.AddComponent<CityDemoCamera>();
        return build;
    }

    /// <summary>Where the camera stands and what it looks at for each view.</summary>
    public static (Vector3 Position, Vector3 LookAt) Pose(CityLayout city, View view)
    {
        var down = city.Places.Downtown;
        switch (view)
        {
            case View.Street:
            {
                // On a pavement downtown, eye height, looking along the street past the towers.
                var tower = city.Buildings.Where(b => b.Style == BuildingStyle.Tower).OrderBy(b => Vector3.Distance(b.Center, down)).First();
                var block = city.Blocks[tower.BlockId];
                var eye = new Vector3(block.Area.xMin + 1.5f, city.GroundY + 1.7f, block.Area.yMin + 1.5f);
                return (eye, new Vector3(block.Area.xMin + 1.5f, city.GroundY + 30f, block.Area.yMax + 200f));
            }
            case View.Rooftop:
            {
                // At the south edge of the highest roof, looking out over the river.
                var top = city.Buildings.OrderByDescending(b => b.CrownTop).First();
                var r = top.Crown ?? top.Footprint;
                var eye = new Vector3(r.center.X, top.CrownTopY + 2.5f, r.yMin + 1.5f);
                return (eye, new Vector3(r.center.X + 60f, city.GroundY, city.River.CenterZ - 40f));
            }
            default:
                return (new Vector3(down.X - 260f, down.Y + 330f, down.Z - 420f), new Vector3(down.X, down.Y, down.Z - 120f));
        }
    }
}
