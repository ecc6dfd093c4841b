namespace TarvelHero.Content;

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

    public enum View { Above, Street, Rooftop }

    public static CityBuild Make(View view)
    {
        var city = CityGenerator.Generate();
        var build = CityBuilder.Build(city);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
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
                // On the pavement of the tower plaza, eye height, looking up the avenue towards the towers.
                var sq = city.Places.FightSquares.First(f => f.Name == "Tower Plaza");
                var eye = new Vector3(sq.Area.xMin - 2f, 1.7f, sq.Area.yMin - 2f);
                return (eye, new Vector3(down.X + 40f, 25f, down.Z + 60f));
            }
            case View.Rooftop:
            {
                var roof = city.Places.Rooftops[0];
                var eye = roof + new Vector3(0f, 2.5f, 0f);
                return (eye, new Vector3(city.River.Water.center.X, 0f, city.River.CenterZ));
            }
            default:
                return (new Vector3(down.X - 260f, 330f, down.Z - 420f), new Vector3(down.X, 0f, down.Z - 120f));
        }
    }
}
