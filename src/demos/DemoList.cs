namespace TarvelHero.Demos;

/// <summary>Demo scenes by name; each builds a self-contained scene for looking at one part of the engine or the game.</summary>
public static class DemoList
{
    public static readonly Dictionary<string, Action<Scene>> All = new(StringComparer.Ordinal)
    {
        ["core"] = CoreDemo.Build,
        ["render"] = RenderDemo.Build,
        ["physics"] = PhysicsDemo.Build,
        ["city"] = CityDemo.Build,
        ["city-street"] = CityDemo.BuildStreet,
        ["city-roof"] = CityDemo.BuildRooftop,
        ["city-fly"] = CityDemo.BuildFlyover,
        ["crowd"] = CrowdDemo.Build,
        ["traffic"] = TrafficDemo.Build,
        ["ui"] = UiDemo.Build,
        ["showcase"] = AnimationShowcase.Build,
        ["hero"] = HeroDemo.Build,
        ["effects"] = EffectsDemo.Build,
        ["river-fly"] = RiverFlightDemo.Build,
        ["minimap-3d"] = MinimapTiltDemo.Build,
    };

    static DemoList() => MissionDemo.AddTo(All);
}
