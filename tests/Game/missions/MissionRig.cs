namespace TarvelHero.Game.Tests;

/// <summary>
/// A level controller fixture with a hero that has a body and a collider, plus helpers that put trigger objects
/// under the level's root and let colliders walk into them.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public readonly LevelFixture F;
    public readonly CapsuleCollider HeroCollider;
    public readonly Rigidbody HeroBody;
    public readonly Collider HeroArms;

    public MissionRig(int level)
    {
        F = new LevelFixture(level, 1, s => s.SetInt(ProgressKeys.UnlockedLevels, level));
        var hero = F.Player;
        HeroCollider = hero.AddComponent<CapsuleCollider>();
        HeroBody = hero.AddComponent<Rigidbody>();
        HeroBody.isKinematic = true;
        HeroBody.useGravity = false;
        var arms = new GameObject("FlyColliderArms");
        arms.transform.SetParent(hero.transform, false);
        arms.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        HeroArms = arms.AddComponent<SphereCollider>();
        F.Gm.Desok();
        F.Frames(1);
    }

    public GameObject Root => F.Gm.LevelRoot(Settings.GetInt(ProgressKeys.LevelNumber, 0));

    /// <summary>A trigger sphere under the level root carrying <typeparamref name="T"/>.</summary>
    public T Trigger<T>(string name, Vector3 at, GameObject? parent = null, bool active = true) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.transform.SetParent((parent ?? Root).transform, false);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = true;
        var c = go.AddComponent<T>();
        return c;
    }

    public static GameObject Plain(string name, bool active, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>A collider entering <paramref name="target"/>, then the frame that follows (destruction happens at its end).</summary>
    public void Enter(Behaviour target, Collider who)
    {
        target.OnTriggerEnter(who);
        F.Frames(1);
    }

    public void Dispose() => F.Dispose();
}
