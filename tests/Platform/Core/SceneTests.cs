/*
 * Checks how scenes replace one another, how prefabs are built, and how probes follow their scene.
 * LoadNow switches at once, LoadScene waits for the end of the frame, and LoadSceneAsync spreads
 * the work over several frames. Tests register definitions first, request a load, tick the
 * runtime, then look for the marker objects or probes that the builders made.
 */
namespace TarvelHero.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// The first argument is the index a scene is loaded by and reports as buildIndex. Each builder
    /// leaves one named object, so finding it tells which scene is present.
    /// </summary>
    private static void Register(Fixture f)
    {
        f.Rt.Scenes.Register(new SceneDefinition(0, "Startup", _ => new GameObject("startup-thing")));
        f.Rt.Scenes.Register(new SceneDefinition(1, "Menu", _ => new GameObject("menu-thing")));
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        using var f = new Fixture();
        Register(f);
        f.Rt.Scenes.LoadNow(0);
        var keeper = new GameObject("keeper");
        Component.DontDestroyOnLoad(keeper);
        var thing = GameObject.Find("startup-thing")!;

        SceneManager.LoadScene("Menu");
        // The request alone changes nothing; the old scene stays active until the tick below ends.
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        f.Frames(1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(thing == null);
        Assert.False(keeper == null);
        Assert.NotNull(GameObject.Find("menu-thing"));
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void The_frame_after_a_load_does_not_catch_up_on_the_time_the_load_took_and_later_frames_do()
    {
        using var f = new Fixture();
        StepCounter counter = null!;
        f.Rt.Scenes.Register(new SceneDefinition(1, "Menu", _ => counter = new GameObject("c").AddComponent<StepCounter>()));
        f.Load(_ => { });
        SceneManager.LoadScene("Menu");
        // The switch happens at the end of this frame, so the next tick is the first one the
        // counter sees.
        f.Frames(1);
        // A slow load: the next frame's real time is long, but it runs as one ordinary frame.
        f.Rt.Tick(0.3f);
        Assert.InRange(counter.Steps, 1, 2);
        int before = counter.Steps;
        f.Rt.Tick(0.3f);
        // 0.3 s holds 15 steps of 0.02 s, with one either way for the carried remainder. It is
        // also below the third of a second at which a long frame is clamped, so no steps are cut.
        Assert.InRange(counter.Steps - before, 14, 16);
    }

    [Fact]
    public void Asynchronous_load_reports_progress_over_several_frames()
    {
        using var f = new Fixture();
        Register(f);
        f.Rt.Scenes.LoadNow(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        var progress = new List<float>();
        // The cap of 10 makes a load that does not finish fail the isDone check instead of
        // hanging. Progress is read before each tick, so the list's length is the number of frames
        // used.
        for (int i = 0; i < 10 && !op.isDone; i++)
        {
            progress.Add(op.progress);
            f.Frames(1);
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(progress.Count >= 3, "the load should take several frames");
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// A null name selects the load by index; with a name given, the index is ignored.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    public void A_missing_scene_logs_an_error_naming_it_and_unloads_nothing(string? name, int index)
    {
        using var f = new Fixture();
        Register(f);
        f.Rt.Scenes.LoadNow(0);
        if (name is not null) SceneManager.LoadScene(name); else SceneManager.LoadScene(index);
        Assert.Null(name is not null ? SceneManager.LoadSceneAsync(name) : SceneManager.LoadSceneAsync(index));
        f.Frames(2);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("startup-thing"));
        var errors = f.Rt.LogLines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error from LoadScene and one from LoadSceneAsync, which also returns null. Both must
        // contain the name or, for an index, its digits.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(name ?? index.ToString(), e.Message));
    }

    [Fact]
    public void Templates_build_fresh_trees_that_wake_once_placed()
    {
        using var f = new Fixture();
        f.Load(_ => { });
        Vector3 seenInAwake = default;
        // The lambda runs again for each Instantiate, so the copies share no objects and each root
        // has its own lid.
        var prefab = new Prefab("crate", () =>
        {
            var root = new GameObject("crate");
            root.AddComponent<Probe>().OnAwake = t => seenInAwake = t.position;
            new GameObject("lid").transform.SetParent(root.transform, false);
            return root;
        });
        var a = Component.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = Component.Instantiate(prefab, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.NotSame(a, b);
        // No frame has run, so Awake happened within Instantiate, after the root was moved into
        // place; waking earlier would have shown another position.
        Assert.Equal(new Vector3(4, 5, 6), seenInAwake);
        Assert.Equal(1, a.transform.childCount);
    }

    private sealed class Probe : Behaviour
    {
        public Action<Transform>? OnAwake;
        public override void Awake() => OnAwake?.Invoke(transform);
    }
}

/// <summary>
/// Checks who owns a named probe. One registered while a scene is being built goes away with that
/// scene, while one registered before any scene stays through both loads and keeps its place at the
/// front of Names.
/// </summary>
public class ProbeTests
{
    [Fact]
    public void A_scene_takes_its_probes_with_it_when_it_unloads()
    {
        using var f = new Fixture();
        f.Rt.Scenes.Register(new SceneDefinition(0, "A", _ => Runtime.Require.Probes.Register("a.thing", () => 1)));
        f.Rt.Scenes.Register(new SceneDefinition(1, "B", _ => Runtime.Require.Probes.Register("b.thing", () => 2)));
        f.Rt.Probes.Register("host.value", () => 3);   // registered before any scene: the host's own
        f.Rt.Scenes.LoadNow(0);
        Assert.Equal(1, f.Rt.Probes.Read("a.thing"));
        f.Rt.Scenes.LoadNow(1);
        Assert.False(f.Rt.Probes.Has("a.thing"));
        Assert.Equal(2, f.Rt.Probes.Read("b.thing"));
        Assert.Equal(new[] { "host.value", "b.thing" }, f.Rt.Probes.Names);
    }
}
