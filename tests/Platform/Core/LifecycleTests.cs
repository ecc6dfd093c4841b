/*
 * Pins the order and timing of behaviour callbacks, destruction, coroutines and named calls. Tests
 * create objects in a scene builder, tick the runtime by known amounts, and compare a journal or
 * step list with the expected sequence. Three clocks matter: the frame count, scaled game time,
 * and the accumulator that releases fixed steps of 0.02 s. Many delays and frame lengths are
 * picked so that an event falls clearly before or after a given frame, so change them together.
 */
using System.Collections;

namespace TarvelHero.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Notes whether Other was already set when Awake ran, which shows whether waking waited for
    /// the builder to finish.
    /// </summary>
    private sealed class Wired : Behaviour
    {
        public Wired? Other;
        public bool SawOtherInAwake;
        public override void Awake() => SawOtherInAwake = Other is not null;
    }

    [Fact]
    public void Components_wake_only_once_the_builder_has_wired_them_and_start_before_their_first_update()
    {
        using var f = new Fixture();
        var log = new List<string>();
        Wired? a = null;
        f.Load(_ =>
        {
            var go = new GameObject("a");
            a = go.AddComponent<Wired>();
            var j = go.AddComponent<Journal>();
            j.Log = log; j.Id = "j";
            a.Other = go.AddComponent<Wired>(); // set after AddComponent: Awake must not have run yet
            Assert.Empty(log);
        });
        Assert.True(a!.SawOtherInAwake);
        Assert.Equal(new[] { "j.Awake", "j.OnEnable" }, log);

        // One tick of 0.02 s releases exactly one fixed step, so FixedUpdate appears once, between
        // Start and Update.
        f.Rt.Tick(0.02f);
        Assert.Equal(new[] { "j.Awake", "j.OnEnable", "j.Start", "j.FixedUpdate", "j.Update", "j.LateUpdate" }, log);
    }

    [Theory]
    [InlineData(1f / 60f, 3, 2)]   // 50 ms of frames make 2 fixed steps of 20 ms
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.01f, 4, 2)]
    [InlineData(1f, 1, 16)]        // a long frame is clamped to a third of a second
    public void Fixed_steps_follow_the_accumulated_frame_time(float dt, int frames, int expectedSteps)
    {
        using var f = new Fixture();
        var log = new List<string>();
        f.Load(_ => { var j = new GameObject("j").AddComponent<Journal>(); j.Log = log; });
        f.Frames(frames, dt);
        Assert.Equal(expectedSteps, log.Count(l => l.EndsWith("FixedUpdate")));
        // The dot matters: "FixedUpdate" and "LateUpdate" also end in "Update" and would be
        // counted without it.
        Assert.Equal(frames, log.Count(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Inactive_parent_silences_children_and_reactivation_wakes_them_once()
    {
        using var f = new Fixture();
        var log = new List<string>();
        GameObject parent = null!;
        f.Load(_ =>
        {
            parent = new GameObject("parent");
            parent.SetActive(false);
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            var j = child.AddComponent<Journal>();
            j.Log = log; j.Id = "c";
        });
        // Short frames keep FixedUpdate out of the journal. The child is active during the third
        // frame, when 0.015 s has accumulated, less than one fixed step of 0.02 s.
        f.Frames(2, 0.005f);
        Assert.Empty(log);
        Assert.False(parent.transform.GetChild(0).gameObject.activeInHierarchy);

        parent.SetActive(true);
        f.Frames(1, 0.005f);
        parent.SetActive(false);
        f.Frames(1, 0.005f);
        // No frame follows, so the last OnEnable shows that activation acts at once. Awake and
        // Start are absent the second time because they run once in a component's life.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable" }, log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroyed_objects_read_as_null()
    {
        using var f = new Fixture();
        var log = new List<string>();
        GameObject go = null!;
        f.Load(_ => { go = new GameObject("doomed"); var j = go.AddComponent<Journal>(); j.Log = log; j.Id = "d"; });
        f.Frames(1);
        Component.Destroy(go);
        Assert.False(go == null);               // still there until the frame ends
        f.Frames(1);
        // The variable still holds its reference, so this is true through the type's own ==
        // operator. A pattern test such as "is null" would not see the destruction.
        Assert.True(go == null);
        Assert.Null(GameObject.Find("doomed"));
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, log.Skip(log.Count - 2));
        Assert.Equal(1, log.Count(l => l == "d.OnDestroy"));
    }

    [Fact]
    public void Timed_destroy_happens_after_its_delay_in_game_time()
    {
        using var f = new Fixture();
        GameObject go = null!;
        f.Load(_ => go = new GameObject("later"));
        Component.Destroy(go, 0.5f);
        // 20 frames reach 0.4 s, short of the 0.5 s delay; the next 10 reach 0.6 s.
        f.Frames(20, 0.02f);
        Assert.False(go == null);
        f.Frames(10, 0.02f);
        Assert.True(go == null);
    }

    /// <summary>
    /// Run passes through four kinds of wait and tags each step with the frame it resumed in, so a
    /// test can read the scheduling straight from Steps. Tick is the target for calls scheduled by
    /// name.
    /// </summary>
    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> Steps = new();
        public IEnumerator Run()
        {
            Steps.Add($"start@{Time.frameCount}");
            yield return null;
            Steps.Add($"frame@{Time.frameCount}");
            yield return new WaitForSeconds(0.09f);
            Steps.Add($"seconds@{Time.frameCount}");
            yield return new WaitForFixedUpdate();
            Steps.Add($"fixed@{Time.frameCount}");
            yield return new WaitForEndOfFrame();
            Steps.Add($"end@{Time.frameCount}");
        }

        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void Sequences_resume_where_their_wait_ends()
    {
        using var f = new Fixture();
        Sequencer s = null!;
        f.Load(_ => s = new GameObject("s").AddComponent<Sequencer>());
        f.Rt.Tick(0.02f); // frame 1
        // Runs at once up to the first yield, so "start" carries the number of the frame already
        // finished.
        s.StartCoroutine(s.Run());
        Assert.Equal(new[] { "start@1" }, s.Steps);
        f.Frames(1, 0.02f); // frame 2: one-frame wait is over
        Assert.Equal("frame@2", s.Steps[1]);
        f.Frames(4, 0.02f); // 0.04 + 0.09 is first reached by frame 7's 0.14
        Assert.Equal(2, s.Steps.Count);
        f.Frames(1, 0.02f);
        Assert.Equal("seconds@7", s.Steps[2]);
        // The fixed-step wait began in frame 7 after that frame's fixed step, so it ends in frame
        // 8. The end-of-frame wait that follows is met later in the same frame.
        f.Frames(1, 0.02f);
        Assert.Equal(new[] { "fixed@8", "end@8" }, s.Steps.Skip(3));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_invokes_but_not_single_frame_waits()
    {
        using var f = new Fixture();
        Sequencer s = null!;
        f.Load(_ => s = new GameObject("s").AddComponent<Sequencer>());
        f.Frames(1);
        s.StartCoroutine(s.Run());
        s.Invoke(nameof(Sequencer.Tick), 0.05f);
        // Frozen while both the coroutine and the named call are pending. A bare yield counts
        // frames, so "frame@2" still arrives, but WaitForSeconds and Invoke count scaled time and
        // stay put.
        Time.timeScale = 0f;
        f.Frames(100);
        Assert.Equal(new[] { "start@1", "frame@2" }, s.Steps);
        Assert.Equal(0, s.Ticks);
        Assert.Equal(0f, Time.deltaTime);
        Time.timeScale = 1f;
        // Ten frames are about 0.167 s of game time, enough for both the 0.09 s wait and the 0.05
        // s call.
        f.Frames(10);
        Assert.Equal(1, s.Ticks);
        Assert.Contains(s.Steps, x => x.StartsWith("seconds@"));
    }

    /// <summary>
    /// Three ways to stop, one per object: a is deactivated, b is destroyed and c cancels by
    /// request. The step counts include the "start" that StartCoroutine runs at once, so a count of
    /// one means nothing resumed afterwards.
    /// </summary>
    [Fact]
    public void Sequences_and_invokes_stop_with_their_object_and_on_request()
    {
        using var f = new Fixture();
        Sequencer a = null!, b = null!, c = null!;
        f.Load(_ =>
        {
            a = new GameObject("a").AddComponent<Sequencer>();
            b = new GameObject("b").AddComponent<Sequencer>();
            c = new GameObject("c").AddComponent<Sequencer>();
        });
        f.Frames(1);
        foreach (var s in new[] { a, b, c }) { s.StartCoroutine(s.Run()); s.Invoke(nameof(Sequencer.Tick), 0.05f); }
        a.gameObject.SetActive(false);
        Component.Destroy(b.gameObject);
        c.StopAllCoroutines();
        c.CancelInvoke();
        f.Frames(30);
        Assert.Single(a.Steps);
        Assert.Single(c.Steps);
        // Destruction lands at the end of the frame, so b still takes the step due in that frame, and no more.
        Assert.Equal(2, b.Steps.Count);
        // The call was due after 0.05 s, about three frames on, while b is gone after one.
        Assert.Equal(0, b.Ticks);
        Assert.Equal(0, c.Ticks);
        // Counts over the whole runtime, so a stopped coroutine left in the scheduler would show
        // here.
        Assert.Equal(0, f.Rt.RunningSequences);
    }

    private sealed class Crier : Behaviour
    {
        public int Cries;
        public Crier? Silence, Next;
        /// <summary>
        /// Cancelling comes before scheduling, so an entry freed by Silence is available for reuse
        /// when Next asks for one. That is the case the test below needs.
        /// </summary>
        public void Cry()
        {
            Cries++;
            // A blow that ends another fighter's cry and starts a third one's, within the same frame's calls.
            Silence?.CancelInvoke();
            Next?.Invoke(nameof(Cry), 1f);
        }
    }

    [Fact]
    public void Named_calls_allocate_nothing_once_prepared_and_a_call_cancelled_in_the_same_frame_stays_cancelled()
    {
        using var f = new Fixture();
        Crier a = null!, b = null!, c = null!;
        Sequencer warm = null!;
        f.Load(_ =>
        {
            warm = new GameObject("w").AddComponent<Sequencer>();
            a = new GameObject("a").AddComponent<Crier>();
            b = new GameObject("b").AddComponent<Crier>();
            c = new GameObject("c").AddComponent<Crier>();
        });
        // Prepares Cry ahead of time. The warm-up that follows uses another type, so the
        // zero-allocation result rests on this call and not on an earlier run of Cry.
        a.PrepareInvoke(nameof(Crier.Cry));
        warm.Invoke(nameof(Sequencer.Tick), 0f); // the scheduler's own first run in this process, for another type
        f.Frames(2);
        // The first and second calls are where reflection built its invoker.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            a.Invoke(nameof(Crier.Cry), 0.05f);
            f.Frames(5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, a.Cries);

        // a's call falls due first and cancels b's; the entry b gave up must not carry c's new call into this frame.
        a.Silence = b;
        a.Next = c;
        // At 1/60 s a frame, 0.02 and 0.025 s both fall due in the second frame (0.033 s), after
        // the first has reached only 0.017 s.
        a.Invoke(nameof(Crier.Cry), 0.02f);
        b.Invoke(nameof(Crier.Cry), 0.025f); // due in the same frame as a's, after it
        f.Frames(6);
        Assert.Equal(4, a.Cries);
        Assert.Equal(0, b.Cries);
        Assert.Equal(0, c.Cries);
        // c's call was made in frame 2 with a delay of 1 s, so it is due near 1.033 s. The 6
        // frames above stop well short of that; 66 in total reach 1.1 s.
        f.Frames(60);
        Assert.Equal(1, c.Cries);
        Assert.Equal(0, b.Cries);
    }

    [Fact]
    public void Quit_calls_every_behaviour_and_lookups_find_by_tag_and_type()
    {
        var log = new List<string>();
        // Not a using declaration, because shutdown is what sends the quit call and the journal
        // has to be read after it.
        var f = new Fixture();
        f.Load(_ =>
        {
            var p = new GameObject("hero") { tag = "Player" };
            var j = p.AddComponent<Journal>(); j.Log = log; j.Id = "p";
            var child = new GameObject("hand");
            child.transform.SetParent(p.transform);
            child.AddComponent<Sequencer>();
            new GameObject("enemy1") { tag = "Enemy" };
            new GameObject("enemy2") { tag = "Enemy" };
        });
        Assert.Equal("hero", GameObject.FindWithTag("Player")!.name);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);
        Assert.NotNull(GameObject.FindWithTag("Player")!.GetComponentInChildren<Sequencer>());
        Assert.NotNull(Component.FindObjectOfType<Sequencer>());
        // A slash walks down the hierarchy: the object "hand" under "hero".
        Assert.Equal("hand", GameObject.Find("hero/hand")!.name);
        f.Dispose();
        Assert.Contains("p.Quit", log);
    }
}
