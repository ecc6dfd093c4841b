/*
 * Sets up a small stage where two puppets act out scripted loops of animation and sound. Build
 * lays the floor and camera, then makes each puppet and gives it a ShowcaseDirector with a list of
 * timed steps. From then on the director drives: it calls a step's Begin with the puppet's
 * Animator, waits out its Seconds and wraps round after the last. Steps mostly state just what
 * changes from the one before, so the order of a list matters. The two loops run independently,
 * about 34 seconds for the hero and 15.5 for the fighter.
 */
namespace TarvelHero.Demos;

/// <summary>
/// The hero and an enemy fighter on a plain floor, cycling through their animations with their sounds.
/// Puppets stay on their marks (root motion off) so the camera keeps them in view.
/// </summary>
public static class AnimationShowcase
{
    /// <summary>Index of the hero's steps a caller may start at (screenshots): run, kick and the flying pose.</summary>
    public const int HeroRunStep = 2, HeroKickStep = 5, HeroFlyStep = 11;

    /// <summary>
    /// Build copies this into the hero's director, so set it beforehand; it is static and keeps its
    /// value for later builds. Zero starts at idle, 5 at the kick, and 19, one past the end, wraps
    /// to idle. Keep it at zero or more, since the director turns it into an array index.
    /// </summary>
    public static int StartStep;

    public static void Build(Scene scene)
    {
        SoundBank.WarmUp();
        DemoEnvironment.Apply(fogDensity: 0f);

        var floorTex = new Texture2D(32, 32) { name = "Floor", filterMode = FilterMode.Point };
        // Integer division cuts the texture into four squares of 16 pixels: pixel (20, 5) gives 1
        // + 0, which is odd, so the darker grey.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                floorTex.SetPixel(x, y, (x / 16 + y / 16) % 2 == 0 ? new Color(0.62f, 0.63f, 0.60f) : new Color(0.52f, 0.53f, 0.50f));
        floorTex.Apply();
        var floor = Primitives.CreateObject(PrimitiveType.Plane, "Floor", new Material("Standard") { name = "Floor", mainTexture = floorTex, mainTextureScale = new Vector2(10, 10) });
        floor.transform.localScale = new Vector3(3f, 1f, 3f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 45f;
        cam.AddComponent<AudioListener>();
        cam.transform.position = new Vector3(0f, 1.9f, -5.2f);
        cam.transform.LookAt(new Vector3(0f, 0.95f, 0f));

        var hero = Puppet(PuppetLook.Hero(), PuppetControllers.Hero(), new Vector3(-1.25f, 0f, 0f), -105f, male: true, out var heroAnim);
        // Fields may be filled after AddComponent because the director first reads them in Start.
        var heroDirector = hero.AddComponent<ShowcaseDirector>();
        heroDirector.animator = heroAnim;
        heroDirector.steps = HeroSteps(hero.transform);
        heroDirector.firstStep = StartStep;

        var fighter = Puppet(PuppetLook.Gangster(), PuppetControllers.Fighter(), new Vector3(1.35f, 0f, 0.3f), 110f, male: true, out var fighterAnim);
        var fighterDirector = fighter.AddComponent<ShowcaseDirector>();
        fighterDirector.animator = fighterAnim;
        fighterDirector.steps = FighterSteps();
    }

    private static GameObject Puppet(PuppetLook look, AnimatorController controller, Vector3 at, float yaw, bool male, out Animator animator)
    {
        var p = PuppetBuilder.Build(look);
        p.transform.position = at;
        p.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        animator = p.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var src = p.AddComponent<AudioSource>();
        src.playOnAwake = false;
        // Must share the object with the Animator: steps look it up there with GetComponent.
        var sounds = p.AddComponent<ShowcaseSounds>();
        sounds.source = src;
        sounds.male = male;
        return p;
    }

    /// <summary>
    /// Reads the hero's pose when called, so the puppet must already stand on its mark. The
    /// HeroRunStep, HeroKickStep and HeroFlyStep constants are indexes into this list and must
    /// follow any step inserted or removed.
    /// </summary>
    private static ShowcaseStep[] HeroSteps(Transform hero)
    {
        var upright = hero.rotation;
        // Multiplying on the right tilts about the puppet's own sideways axis, whichever way it
        // faces.
        var pitched = upright * Quaternion.Euler(80f, 0f, 0f);
        var pos = hero.position;
        // Undoes whatever the flight steps left behind, so each loop starts from the same place.
        void Ground(Animator a)
        {
            hero.SetPositionAndRotation(pos, upright);
            a.SetBool("Fly", false);
            a.SetBool("Grounded", true);
        }
        return new ShowcaseStep[]
        {
            new("idle", 2f, a => { Ground(a); a.SetFloat("Speed", 0f); }),
            new("walk", 3f, a => a.SetFloat("Speed", 0.15f)),
            new("run", 3f, a => a.SetFloat("Speed", 1f)),
            new("sprint", 3f, a => a.SetFloat("Speed", 2f)),
            new("stop", 1f, a => a.SetFloat("Speed", 0f)),
            new("kick", 1.6f, a => { a.SetTrigger("Kick"); a.GetComponent<ShowcaseSounds>()!.Kick(); }),
            new("punch", 1.4f, a => a.SetTrigger("Punch")),
            new("jump", 0.45f, a => { a.SetBool("Jump", true); }),
            new("fall", 0.6f, a => { a.SetBool("Jump", false); a.SetBool("Grounded", false); }),
            new("land", 1f, a => a.SetBool("Grounded", true)),
            new("take off", 0.9f, a => { a.SetBool("Grounded", true); a.SetBool("Fly", true); a.SetTrigger("StartFly"); a.SetFloat("V", 0f); }),
            new("flying", 3f, a => { a.SetFloat("V", 1f); hero.SetPositionAndRotation(pos + new Vector3(0f, 1.1f, 0f), pitched); }),
            new("hover", 2.5f, a => { a.SetFloat("V", 0f); hero.SetPositionAndRotation(pos + new Vector3(0f, 0.5f, 0f), upright); }),
            new("end flight", 1.2f, a => { hero.SetPositionAndRotation(pos, upright); a.SetBool("Fly", false); a.SetTrigger("StartFly"); a.SetBool("Grounded", true); }),
            new("aim", 2.5f, a => a.SetBool("Aim", true)),
            new("rope shot", 2f, a => { a.SetBool("Aim", false); a.SetLayerWeight(PuppetControllers.HeroRopeLayer, 1f); a.SetBool("RopeHit", true); }),
            new("hit", 1.2f, a => { a.SetLayerWeight(PuppetControllers.HeroRopeLayer, 0f); a.SetBool("RopeHit", false); a.SetTrigger("Hit"); a.GetComponent<ShowcaseSounds>()!.Hit(); }),
            new("death", 3.5f, a => { a.SetTrigger("Death"); a.GetComponent<ShowcaseSounds>()!.Die(); }),
            new("get up", 0.5f, a => a.Play("Locomotion", 0, 0f)),
        };
    }

    /// <summary>
    /// Each state switched on here is switched off by a later step: strike clears Run, hit clears
    /// KickPunch. Get up jumps straight to Idle after the death.
    /// </summary>
    private static ShowcaseStep[] FighterSteps() => new ShowcaseStep[]
    {
        new("idle", 2.5f, a => { a.SetBool("Run", false); a.SetBool("KickPunch", false); }),
        new("run", 3f, a => a.SetBool("Run", true)),
        new("strike", 4.5f, a => { a.SetBool("Run", false); a.SetBool("KickPunch", true); }),
        new("hit", 1.5f, a => { a.SetBool("KickPunch", false); a.SetTrigger("Hit"); a.GetComponent<ShowcaseSounds>()!.Hit(); }),
        new("death", 3.5f, a => { a.SetTrigger("Death"); a.GetComponent<ShowcaseSounds>()!.Die(); }),
        new("get up", 0.5f, a => a.Play("Idle", 0, 0f)),
    };
}
