using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// The fighters of the fighting levels: gangsters (male and female), the gangster boss and the police man. Each is a
/// puppet on a navigation agent whose pivot is the middle of its body, as the hero's is, so the fighters' squared
/// reaches compare like with like. A kinematic body carries the capsule; two attack volumes in front of the chest and
/// the knees are switched by the strike clip. Gangsters carry the tag "Enemy"; police men do not (the hero's blows
/// pass them by).
/// </summary>
public static class FighterTemplates
{
    public const float Radius = 0.32f;
    /// <summary>The agent's speed until a rule sets one (a fighter between chase reach and idle distance closes in slowly).</summary>
    public const float ApproachSpeed = 2.5f;
    public const int GangsterHealth = 10, GangsterFHealth = 7, BossHealth = 31, PoliceHealth = 10;

    private static readonly Prefab[] Made = new Prefab[4];

    /// <summary>A gangster: 10 health (a woman 7); four blows (three) put one down.</summary>
    public static Prefab Gangster(bool female = false) =>
        Made[female ? 1 : 0] ??= new Prefab(female ? "GangsterF" : "Gangster", () => Build(female ? Kind.GangsterF : Kind.Gangster));

    /// <summary>The gangster boss: a head taller, broad, in a white suit, and 31 health (eleven blows).</summary>
    public static Prefab Boss() => Made[2] ??= new Prefab("GangsterBoss", () => Build(Kind.Boss));

    /// <summary>A police man; when he falls he drops a spinning money bundle.</summary>
    public static Prefab Police() => Made[3] ??= new Prefab("Police", () => Build(Kind.Police));

    /// <summary>Places a fighter standing on the ground point <paramref name="feet"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static GameObject Place(Prefab fighter, Transform parent, Vector3 feet, float yaw, string? name = null)
    {
        var go = fighter.Instantiate(feet, Quaternion.Euler(0f, yaw, 0f), parent);
        if (go.GetComponent<NavMeshAgent>() is { } agent) go.transform.position = feet + new Vector3(0f, agent.baseOffset, 0f);
        if (name is not null) go.name = name;
        return go;
    }

    private enum Kind { Gangster, GangsterF, Boss, Police }

    private static PuppetLook Look(Kind kind) => kind switch
    {
        Kind.GangsterF => PuppetLook.Gangster(male: false),
        Kind.Boss => BossLook(),
        Kind.Police => PuppetLook.Police(),
        _ => PuppetLook.Gangster(),
    };

    private static PuppetLook BossLook()
    {
        var l = PuppetLook.Gangster();
        l.name = "GangsterBoss";
        l.height = 2.1f; l.build = 1.3f; l.bulk = 1.3f;
        l.shirt = Color.FromHex(0xE8E4DA); l.sleeves = Color.FromHex(0xE8E4DA); l.trousers = Color.FromHex(0xE8E4DA);
        l.belt = Color.FromHex(0xB01818); l.shoes = Color.FromHex(0x5A2A10); l.hair = Color.FromHex(0x6A6A6A);
        l.gloves = Color.FromHex(0x101010);
        return l;
    }

    private static readonly Texture2D?[] Skins = new Texture2D?[4];

    private static GameObject Build(Kind kind)
    {
        var look = Look(kind);
        float half = look.height * 0.5f;
        bool police = kind == Kind.Police, female = kind == Kind.GangsterF;
        var root = new GameObject(look.name) { tag = police ? "Untagged" : "Enemy" };

        var puppet = PuppetBuilder.Build(look, Skins[(int)kind] ??= PuppetBuilder.SkinTexture(look));
        PuppetBuilder.UseCrowdBounds(puppet, look.height);
        puppet.transform.SetParent(root.transform, false);
        puppet.transform.localPosition = new Vector3(0f, -half, 0f);

        float radius = kind == Kind.Boss ? Radius * 1.3f : Radius;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = Vector3.Zero;
        capsule.height = look.height;
        capsule.radius = radius;
        var body = root.AddComponent<Rigidbody>();
        body.mass = kind == Kind.Boss ? 120f : 75f;
        // The agent moves the body; it shoves the hero but is not shoved.
        body.isKinematic = true;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.baseOffset = half;
        agent.speed = ApproachSpeed;
        agent.acceleration = 20f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.55f;

        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = PuppetControllers.Fighter();
        anim.applyRootMotion = false;
        // A crowd: posed only when seen, and less often far from the camera.
        anim.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        anim.lodDistance = PuppetControllers.CrowdLodDistance;
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;

        // Fists at chest height and a kick at knee height, a little beyond the capsule; off until the strike opens them.
        var volumes = new GameObject[2];
        var at = new[] { new Vector3(0f, 0.25f * look.height / 1.8f, radius + 0.3f), new Vector3(0f, -0.45f * look.height / 1.8f, radius + 0.35f) };
        for (int i = 0; i < 2; i++)
        {
            var v = new GameObject(i == 0 ? "AttackFist" : "AttackKick") { layer = HeroTemplate.IgnoreRaycastLayer };
            v.transform.SetParent(root.transform, false);
            v.transform.localPosition = at[i];
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.5f, 0.4f, 0.55f);
            // Police men strike beside the hero, not at him.
            if (!police) v.AddComponent<Trigger_Enter>();
            v.SetActive(false);
            volumes[i] = v;
        }

        FighterAI ai = police ? root.AddComponent<Police_Man>() : root.AddComponent<EnemyAIManager>();
        ai.Health = kind switch { Kind.Boss => BossHealth, Kind.GangsterF => GangsterFHealth, Kind.Police => PoliceHealth, _ => GangsterHealth };
        ai.Male = !female;
        ai.HitSound = SoundBank.HitMale;
        ai.DeathSound = SoundBank.DeathMale;
        ai.HitSoundF = SoundBank.HitFemale;
        ai.DeathSoundF = SoundBank.DeathFemale;
        ai.HitAudioSource = source;
        ai.AttackCollider = volumes;
        if (police) ai.Money = MoneyBundle.Template;
        // Red dots for the gang, blue for the police.
        MapIcons.Attach(root, police ? MapIconKind.Police : MapIconKind.Enemy);
        return root;
    }
}
