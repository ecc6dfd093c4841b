/*
 * Sets up a small runtime in which fighters can be struck and watched without the full game. The
 * constructor loads a scene holding just the target and resets the static score and health;
 * Fighter then assembles one opponent, and Frames moves time on. State entries are gathered in
 * Entered through behaviours on the animator states and read back with Count, while Cries reads
 * the audio recorder. Dispose has to run at the end, because the fight flags are static and would
 * carry over into the next test.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

/// <summary>
/// Fighters against a target without a walkable grid (agents walk straight lines and keep the height they are given),
/// with a fighter controller that counts the "Hit" and "Death" states it enters, and a recorder for the cries.
/// </summary>
internal sealed class FightRig : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public GameObject Target = null!;
    /// <summary>
    /// The names given here are the strings that Cries returns, so tests compare against them
    /// literally.
    /// </summary>
    public readonly AudioClip HitM = AudioClip.Create("HitMale", 100, 1, 8000), HitF = AudioClip.Create("HitFemale", 100, 1, 8000);
    public readonly AudioClip DeathM = AudioClip.Create("DeathMale", 100, 1, 8000), DeathF = AudioClip.Create("DeathFemale", 100, 1, 8000);
    public readonly Prefab Money = new("Money", () => new GameObject("Money"));
    /// <summary>
    /// The key joins fighter and state, so several fighters in one test are counted apart.
    /// </summary>
    public readonly Dictionary<(FighterAI, string), int> Entered = new();

    private sealed class Counter : StateMachineBehaviour
    {
        public FightRig Rig = null!;
        public string State = "";
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer)
        {
            var f = a.GetComponent<FighterAI>()!;
            // A pair not yet in the dictionary reads as 0, so the first entry stores 1.
            Rig.Entered[(f, State)] = Rig.Entered.GetValueOrDefault((f, State)) + 1;
        }
    }

    public FightRig(Vector3? target = null)
    {
        Rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
        {
            Target = new GameObject("Player") { tag = "Player" };
            Target.transform.position = target ?? new Vector3(0f, 11f, 0f);
        }));
        // Both values are static and may still hold what an earlier test left behind.
        GamePlayManager.Score = 0;
        GamePlayManager.Health = 100f;
    }

    public int Count(FighterAI f, string state) => Entered.GetValueOrDefault((f, state));

    private AnimatorController Controller()
    {
        var c = new AnimatorController("TestFighter");
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        c.AddParameter("KickPunch", AnimatorControllerParameterType.Bool);
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        var l = c.AddLayer("Base");
        // Idle carries no counter. Hit and Death can be entered from any state by the trigger of
        // the same name, whereas Run and KickPunch are declared without leading anywhere.
        l.AddState("Idle");
        foreach (var t in new[] { "Hit", "Death" })
        {
            var s = l.AddState(t);
            var counter = s.AddStateMachineBehaviour<Counter>();
            counter.Rig = this;
            counter.State = t;
            l.AddAnyStateTransition(s, 0f).When(t);
        }
        return c;
    }

    /// <summary>A fighter standing at <paramref name="at"/> (its pivot), awake from the next frame on.</summary>
    public T Fighter<T>(Vector3 at, int health = 10, bool male = true, string name = "Fighter") where T : FighterAI, new()
    {
        // The fists accept the "Enemy" tag, so the exact type decides whether a fighter can be
        // hurt by them; a police man stays untagged.
        var go = new GameObject(name) { tag = typeof(T) == typeof(EnemyAIManager) ? "Enemy" : "Untagged" };
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        // The body neither falls nor is pushed while the fighter lives; BlowTests checks that
        // death turns gravity on.
        body.isKinematic = true;
        body.useGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 2.5f;
        go.AddComponent<Animator>().runtimeAnimatorController = Controller();
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var volumes = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            volumes[i] = new GameObject("Attack" + i);
            volumes[i].transform.SetParent(go.transform, false);
            volumes[i].AddComponent<BoxCollider>().isTrigger = true;
            // The attack volumes start switched off, so a fighter does no harm merely by standing
            // there.
            volumes[i].SetActive(false);
        }
        // The fighter comes last so that the capsule, body, agent, animator and audio source
        // already exist when it looks for them. Its fields are filled before any frame runs, and a
        // health of 0 makes it die in the first one.
        var f = go.AddComponent<T>();
        f.Health = health;
        f.Male = male;
        f.HitSound = HitM; f.HitSoundF = HitF; f.DeathSound = DeathM; f.DeathSoundF = DeathF;
        f.HitAudioSource = source;
        f.AttackCollider = volumes;
        f.Money = Money;
        return f;
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Rt.Tick(dt);
    }

    /// <summary>The cries played so far, by clip name.</summary>
    public List<string> Cries()
    {
        var list = new List<string>();
        // Plays come in the order of the recorder and are not filtered, so any other clip played
        // would appear in the list as well.
        foreach (var r in Rt.GetSystem<AudioSystem>().Recorder!.Plays()) list.Add(r.Clip);
        return list;
    }

    public void Dispose()
    {
        // Both flags are cleared even if a test failed between opening and closing a window.
        MovingBehaviour.IsFight = MovingBehaviour.IsFightKick = false;
        Rt.Shutdown();
    }
}
