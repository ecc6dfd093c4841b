/*
 * Checks how often an animator set to CullUpdateTransforms writes its bones, depending on whether
 * a camera sees it, how far away it is and how many others are in sight. Member builds a crowd
 * figure whose arm swings without rest, Eye adds the camera, and a frame counts as posed when the
 * arm's rotation changed across it. State time and events are checked separately, since they go on
 * while the bones are left alone.
 */
namespace TarvelHero.Platform.Tests;

public class AnimatorCullingTests
{
    /// <summary>
    /// Receives the clip's Step event by method name, which shows that events still arrive while
    /// the pose is not written.
    /// </summary>
    public sealed class Steps : Behaviour
    {
        public int Heard;
        public void Step() => Heard++;
    }

    // The arm swings all through the clip, so every frame the pose is written it stands somewhere new.
    private static readonly AnimationClip Swing = new AnimationClip("swing", 1f, true)
        .Rotation("Arm", 0f, 0f, 0f, 0f).Rotation("Arm", 0.5f, 80f, 0f, 0f).Rotation("Arm", 1f, 0f, 0f, 0f)
        .AddEvent(0.25f, "Step");

    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Swing", Swing);
        return c;
    }

    /// <summary>A crowd member at <paramref name="at"/>: a drawn body and an arm its animator swings.</summary>
    private static (Animator anim, Transform arm, Steps ears) Member(Vector3 at, float lod)
    {
        var root = new GameObject("member");
        root.transform.position = at;
        // The cube gives the figure something to draw; the root and the arm are empty objects with
        // nothing for a camera to see.
        Primitives.CreateObject(PrimitiveType.Cube, "Body").transform.SetParent(root.transform, false);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(root.transform, false);
        var ears = root.AddComponent<Steps>();
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        a.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        a.lodDistance = lod;
        return (a, arm, ears);
    }

    private static Camera Eye(Fixture f)
    {
        var cam = new GameObject("Eye").AddComponent<Camera>();
        cam.farClipPlane = 1000f;
        return cam;
    }

    [Fact]
    public void An_unseen_crowd_animator_keeps_its_states_and_events_but_leaves_the_bones_until_a_camera_sees_it()
    {
        using var f = new Fixture();
        Animator anim = null!;
        Transform arm = null!;
        Steps ears = null!;
        Camera eye = null!;
        f.Load(_ =>
        {
            eye = Eye(f);
            eye.transform.rotation = Quaternion.Euler(0f, 180f, 0f);   // looking away
            (anim, arm, ears) = Member(new Vector3(0f, 0f, 5f), 0f);
        });
        var rest = arm.localRotation;
        // 120 frames are two seconds, so the event at 0.25 s is passed twice, at 0.25 and 1.25.
        f.Frames(120);
        Assert.Equal(rest, arm.localRotation);
        Assert.Equal(2, ears.Heard);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 1.9f);
        eye.transform.rotation = Quaternion.Identity;
        // Three frames take the clip to about 2.05 s, past the loop point where the arm would
        // match its rest rotation even if posed.
        f.Frames(3);
        Assert.NotEqual(rest, arm.localRotation);
    }

    [Theory]
    [InlineData(5f, 60)]
    [InlineData(15f, 30)]
    [InlineData(40f, 15)]
    public void A_seen_crowd_animator_is_posed_every_frame_near_every_second_beyond_its_lod_and_every_fourth_far(float distance, int posed)
    {
        using var f = new Fixture();
        Transform arm = null!;
        f.Load(_ => { Eye(f); arm = Member(new Vector3(0f, 0f, distance), 10f).arm; });
        f.Frames(10);
        Assert.Equal(posed, Posed(f, arm, 60));
    }

    [Fact]
    public void Of_a_big_crowd_in_sight_only_the_nearest_are_posed_every_frame_the_next_every_second_and_the_rest_every_fourth()
    {
        using var f = new Fixture();
        var crowd = new List<Transform>();
        f.Load(_ =>
        {
            Eye(f);
            // Members stand at z 3 to 26 in index order, nearest first. The lodDistance of 100
            // covers them all, so only the budgets can lower their rate.
            for (int i = 0; i < 24; i++) crowd.Add(Member(new Vector3(0f, 0f, 3f + i), 100f).arm);
        });
        var sys = f.Rt.GetSystem<AnimationSystem>();
        sys.FullRateBudget = 6;
        sys.HalfRateBudget = 8;
        f.Frames(10);
        var before = new Quaternion[crowd.Count];
        var counts = new int[crowd.Count];
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < crowd.Count; i++) before[i] = crowd[i].localRotation;
            f.Frames(1);
            for (int i = 0; i < crowd.Count; i++) if (crowd[i].localRotation != before[i]) counts[i]++;
        }
        // Budgets of 6 and 8 give indices 0–5 the full rate, 6–13 half and 14–23 a quarter. Sixty
        // is divisible by 4, so the counts hold whichever frame a member's turn falls on.
        for (int i = 0; i < crowd.Count; i++) Assert.Equal(i < 6 ? 60 : i < 14 ? 30 : 15, counts[i]);
    }

    private static int Posed(Fixture f, Transform arm, int frames)
    {
        int n = 0;
        for (int i = 0; i < frames; i++)
        {
            var was = arm.localRotation;
            f.Frames(1);
            if (arm.localRotation != was) n++;
        }
        return n;
    }
}
