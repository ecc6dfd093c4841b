namespace TarvelHero.Demos;

/// <summary>
/// Demo scenes that show one kind of objective being taken in its level: the level scene, with the briefing closed
/// and the hero carried into the objective by <see cref="MissionDemoDirector"/>.
/// </summary>
public static class MissionDemo
{
    public static readonly (string Kind, int Level)[] Kinds =
    {
        // Level 5's citizen waits inside a hall; level 9's in the open square, where the carried-in hero is seen.
        ("checkpoint", 2), ("ring", 13), ("coin", 4), ("bomb", 1), ("bag", 1), ("citizen", 9), ("hospital", 9), ("water", 11), ("health", 14),
    };

    public static void Build(Scene scene, string kind)
    {
        int level = 0;
        foreach (var k in Kinds) if (k.Kind == kind) level = k.Level;
        Settings.SetInt(ProgressKeys.LevelNumber, level);
        Settings.SetInt(ProgressKeys.Tutorial, 1);
        LevelScene.Build(scene);
        new GameObject("MissionDemo").AddComponent<MissionDemoDirector>().kind = kind;
    }

    /// <summary>The demo scenes by name ("mission-bomb" and so on), for the scene list.</summary>
    public static void AddTo(Dictionary<string, Action<Scene>> demos)
    {
        foreach (var (kind, _) in Kinds) demos["mission-" + kind] = s => Build(s, kind);
    }
}
