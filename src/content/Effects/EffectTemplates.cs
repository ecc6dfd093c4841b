/*
 * Builds the particle effects in code, each as a Prefab pairing a name with a function that
 * assembles a fresh object tree. Such a function makes a root, hangs particle systems and lights
 * on it through Emitter and AddLight, tunes their fields and returns the root. A one-shot effect
 * keeps a system on the root itself with a Destroy stop action, and that system has to outlast the
 * children because they go with the root. Looping effects set no stop action, so whoever places
 * them ends them. The materials and the colour gradients at the end are shared, so an edit to one
 * shows in several effects.
 */
using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// The game's particle effects as templates. One-shot effects (sparks, the blast) remove themselves when their
/// last particle is gone; the others loop until their object is switched off. Sizes are chosen to read from the
/// hero camera a few metres behind the hero.
/// </summary>
public static class EffectTemplates
{
    /// <summary>A fist landing: a white-hot flash and a spray of sparks. Removes itself.</summary>
    public static readonly Prefab PunchSpark = new("PunchParticle", () => Spark("PunchParticle", 26, 1f));

    /// <summary>A kick landing: a bigger spray and a puff of dust. Removes itself (the dust dies before the sparks do).</summary>
    public static readonly Prefab KickSpark = new("KickParticle", () =>
    {
        // The root and its sparks come from the punch's builder at a scale of 1.35, so they leave
        // at 5.4 to 12.15 instead of 4 to 9.
        var root = Spark("KickParticle", 36, 1.35f);
        var dust = Emitter(root, "Dust", EffectMaterials.Dust);
        // Emitter leaves a system looping, so a one-shot child must turn that off itself. With a
        // rate of zero the particles come from the burst alone.
        dust.loop = false; dust.duration = 0.1f; dust.rateOverTime = 0f;
        dust.bursts = new[] { new ParticleBurst(0f, 8) };
        dust.maxParticles = 8;
        dust.shape = ParticleShape.Sphere; dust.shapeRadius = 0.2f;
        // The longest dust life, 0.38 s, stays under the sparks' 0.4 s. The sparks' system removes
        // the root, so longer-lived dust would be cut off in mid-fade.
        dust.startLifetime = new(0.25f, 0.38f); dust.startSpeed = new(1f, 2.4f); dust.startSize = new(0.5f, 0.8f);
        dust.drag = 3f; dust.startColor = new Color(0.75f, 0.70f, 0.62f, 0.5f); dust.startColorAlt = new Color(0.6f, 0.57f, 0.52f, 0.4f);
        dust.colorOverLifetime = FadeOut;
        dust.sizeOverLifetime = new ParticleCurve((0f, 0.6f), (1f, 1.8f));
        return root;
    });

    /// <summary>The bomb waiting to be found: a pulsing red glow, a fizzing fuse and a small flickering light.</summary>
    public static readonly Prefab BombIdle = new("bombParticle", () =>
    {
        var root = new GameObject("bombParticle");
        var glow = Emitter(root, "Glow", EffectMaterials.Glow);
        // Five glows a second, each living 0.9 s, keep four or five alive at once on the same
        // point. Their pulses overlap, so the red light breathes without going dark.
        glow.shape = ParticleShape.Point; glow.rateOverTime = 5f; glow.startSpeed = 0f;
        glow.startLifetime = 0.9f; glow.startSize = new(2.4f, 3f);
        glow.startColor = new Color(1f, 0.18f, 0.08f, 0.9f);
        glow.colorOverLifetime = Pulse;
        glow.sizeOverLifetime = new ParticleCurve((0f, 0.6f), (0.5f, 1f), (1f, 0.8f));
        var fuse = Emitter(root, "Fuse sparks", EffectMaterials.Spark);
        // The sparks start half a unit above the root, at the fuse, while the glow stays at the
        // centre.
        fuse.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        fuse.shapeAngle = 35f; fuse.shapeRadius = 0.03f; fuse.rateOverTime = 40f;
        fuse.startLifetime = new(0.25f, 0.5f); fuse.startSpeed = new(1.5f, 3f); fuse.startSize = new(0.05f, 0.09f);
        fuse.gravityModifier = 0.6f; fuse.renderMode = ParticleRenderMode.Stretched; fuse.velocityScale = 0.06f;
        fuse.startColor = new Color(1f, 0.95f, 0.6f); fuse.startColorAlt = new Color(1f, 0.6f, 0.15f);
        fuse.colorOverLifetime = FadeOut;
        var light = AddLight(root, "Glow light", new Color(1f, 0.3f, 0.12f), 1.2f, 7f, new Vector3(0f, 0.6f, 0f));
        var flicker = light.gameObject.AddComponent<LightingFlicker>();
        // The range lies around the light's starting intensity of 1.2, so the flicker dims and
        // brightens it from there.
        flicker.intensityMin = 0.8f; flicker.intensityMax = 1.5f;
        return root;
    });

    /// <summary>The bomb going off: a flash, a fireball, debris, a rising swelling smoke cloud and a light that fades. Removes itself.</summary>
    public static readonly Prefab BombBlast = new("BombBlast", () =>
    {
        var root = new GameObject("BombBlast");
        // The smoke lives longest, so it carries the self-removal for the whole effect.
        var smoke = root.AddComponent<ParticleSystem>();
        // This system sits on the root rather than on a child made by Emitter, so its material is
        // set here by hand.
        smoke.sharedMaterial = EffectMaterials.Smoke;
        // Emission runs for 0.8 s at 18 a second, about 14 puffs on top of the burst of 22. That
        // makes some 36, well inside the limit of 80 set below.
        smoke.loop = false; smoke.duration = 0.8f; smoke.rateOverTime = 18f;
        smoke.bursts = new[] { new ParticleBurst(0.05f, 22) };
        smoke.shape = ParticleShape.Sphere; smoke.shapeRadius = 1.2f;
        smoke.startLifetime = new(2.8f, 4.2f); smoke.startSpeed = new(1.5f, 4f); smoke.startSize = new(2.5f, 4f);
        smoke.startRotation = new(0f, 360f); smoke.angularVelocity = new(-30f, 30f);
        smoke.drag = 1.2f; smoke.acceleration = new Vector3(0.3f, 0.8f, 0f);
        smoke.startColor = new Color(0.22f, 0.20f, 0.19f, 0.85f); smoke.startColorAlt = new Color(0.38f, 0.35f, 0.33f, 0.75f);
        smoke.colorOverLifetime = SmokeFade;
        smoke.sizeOverLifetime = new ParticleCurve((0f, 0.5f), (1f, 2.2f));
        // The last puff leaves at about 0.8 s and lives at least 2.8 s, so the root stands for
        // some 3.6 s or more. Fire and debris are over in about 1.5 s; a child given a longer life
        // than the smoke would vanish with the root.
        smoke.stopAction = ParticleStopAction.Destroy;
        smoke.maxParticles = 80;
        // The mover sits on the root, so it carries the children along with the smoke, the light
        // included.
        var drift = root.AddComponent<Particle_MoveOverTime>();
        drift.movement = new Vector3(0f, 1.2f, 0f);

        var flash = Emitter(root, "Flash", EffectMaterials.Glow);
        flash.loop = false; flash.duration = 0.05f; flash.rateOverTime = 0f;
        flash.bursts = new[] { new ParticleBurst(0f, 2) };
        // Both flash particles stay on one point because they have no speed, so their additive
        // glow stacks into one brighter disc.
        flash.shape = ParticleShape.Point; flash.startSpeed = 0f;
        flash.startLifetime = 0.3f; flash.startSize = 11f;
        flash.startColor = new Color(1f, 0.92f, 0.7f);
        flash.colorOverLifetime = FadeOut;
        flash.sizeOverLifetime = new ParticleCurve((0f, 0.5f), (0.3f, 1f), (1f, 1.2f));

        var fire = Emitter(root, "Fireball", EffectMaterials.Flame);
        // The burst gives 40 puffs at once and the rate adds about 12 more over 0.2 s, so the ball
        // keeps feeding for a moment instead of being a single shell.
        fire.loop = false; fire.duration = 0.2f; fire.rateOverTime = 60f;
        fire.bursts = new[] { new ParticleBurst(0f, 40) };
        fire.shape = ParticleShape.Sphere; fire.shapeRadius = 0.8f;
        fire.startLifetime = new(0.6f, 1.1f); fire.startSpeed = new(4f, 10f); fire.startSize = new(2f, 3.5f);
        fire.startRotation = new(0f, 360f); fire.angularVelocity = new(-90f, 90f);
        // Strong drag stops the fast puffs soon after they burst out, and the upward acceleration
        // then lifts them, so the ball swells first and rises after.
        fire.drag = 3.5f; fire.acceleration = new Vector3(0f, 3f, 0f);
        fire.startColor = new Color(1f, 0.75f, 0.35f); fire.startColorAlt = new Color(1f, 0.45f, 0.12f);
        fire.colorOverLifetime = FireFade;
        fire.sizeOverLifetime = new ParticleCurve((0f, 0.7f), (1f, 1.6f));

        var debris = Emitter(root, "Debris", EffectMaterials.Spark);
        debris.loop = false; debris.duration = 0.05f; debris.rateOverTime = 0f;
        debris.bursts = new[] { new ParticleBurst(0f, 45) };
        debris.shape = ParticleShape.Hemisphere; debris.shapeRadius = 0.4f;
        debris.startLifetime = new(0.7f, 1.5f); debris.startSpeed = new(8f, 20f); debris.startSize = new(0.12f, 0.22f);
        debris.gravityModifier = 1f; debris.drag = 0.6f;
        debris.renderMode = ParticleRenderMode.Stretched; debris.velocityScale = 0.05f;
        debris.startColor = new Color(1f, 0.9f, 0.55f); debris.startColorAlt = new Color(1f, 0.5f, 0.15f);
        debris.colorOverLifetime = FadeOut;
        // World space keeps flying debris out of the root's upward drift, so its arcs come only
        // from launch speed, gravity and drag.
        debris.simulationSpace = ParticleSpace.World;

        var light = AddLight(root, "Blast light", new Color(1f, 0.62f, 0.3f), 2.2f, 20f, new Vector3(0f, 2f, 0f));
        // Fading and rising are both put on the light's own object, so the climb moves the light
        // alone and adds to the drift it gets from the root.
        var fade = light.gameObject.AddComponent<lightingAutoOff>();
        fade.fadeLimit = 0.15f; fade.fadeSpeed = 3f;
        var rise = light.gameObject.AddComponent<LightingTravelOverTime>();
        rise.travelDirection = Vector3.UnitY; rise.speed = 3f; rise.delay = 0.1f;
        return root;
    });

    /// <summary>A window or roof on fire: flames, embers, a smoke column and flickering orange light. Loops.</summary>
    /// <remarks><paramref name="size"/> 1 is a window's fire; 2 or 3 a roof ablaze.</remarks>
    public static Prefab BuildingFire(float size) => new("Fire", () =>
    {
        // Size is captured by the function, so every object built from one returned Prefab has the
        // same size. Each call to BuildingFire makes a new Prefab, so keep the result when many
        // fires share a size.
        var root = new GameObject("Fire");
        var flames = Emitter(root, "Flames", EffectMaterials.Flame);
        flames.shapeRadius = 0.9f * size; flames.shapeAngle = 12f;
        // Width, rate and particle size grow with the size, but lifetime and speed do not, so a
        // bigger fire is broader and denser rather than slower. At size 3 the rate is 78 a second,
        // at most about 94 flames alive, far below the limit.
        flames.rateOverTime = 26f * size; flames.maxParticles = 400;
        flames.startLifetime = new(0.7f, 1.2f); flames.startSpeed = new(1.6f, 3.2f); flames.startSize = new(1.2f * size, 2.2f * size);
        flames.startRotation = new(0f, 360f); flames.angularVelocity = new(-60f, 60f);
        flames.acceleration = new Vector3(0f, 1.5f, 0f);
        flames.startColor = new Color(1f, 0.72f, 0.3f); flames.startColorAlt = new Color(1f, 0.42f, 0.1f);
        flames.colorOverLifetime = FireFade;
        flames.sizeOverLifetime = new ParticleCurve((0f, 0.8f), (0.4f, 1f), (1f, 0.35f));
        flames.randomSeed = 0;

        var embers = Emitter(root, "Embers", EffectMaterials.Spark);
        embers.shapeRadius = 0.8f * size; embers.shapeAngle = 25f; embers.rateOverTime = 10f * size;
        embers.startLifetime = new(1.5f, 2.6f); embers.startSpeed = new(2f, 4.5f); embers.startSize = new(0.08f, 0.14f);
        // The sideways push points roughly the way the smoke's does, so embers and smoke lean
        // downwind together. Change both when changing the wind.
        embers.acceleration = new Vector3(0.6f, 0.4f, 0.2f);
        embers.renderMode = ParticleRenderMode.Stretched; embers.velocityScale = 0.04f;
        embers.startColor = new Color(1f, 0.8f, 0.4f); embers.startColorAlt = new Color(1f, 0.45f, 0.1f);
        embers.colorOverLifetime = FadeOut;
        embers.simulationSpace = ParticleSpace.World;

        var smoke = Emitter(root, "Smoke", EffectMaterials.Smoke);
        // The column starts above the flames and moves up as they grow: 1.5 at size 1, 4.5 at size
        // 3.
        smoke.transform.localPosition = new Vector3(0f, 1.5f * size, 0f);
        // Smoke lives up to 7 s, so size 3 keeps at most about 105 puffs alive at 15 a second.
        // From a size of about 6 the limit of 200 would begin to thin the column.
        smoke.shapeRadius = 0.8f * size; smoke.shapeAngle = 10f; smoke.rateOverTime = 5f * size; smoke.maxParticles = 200;
        smoke.startLifetime = new(5f, 7f); smoke.startSpeed = new(2.5f, 3.5f); smoke.startSize = new(2.2f * size, 3.2f * size);
        smoke.startRotation = new(0f, 360f); smoke.angularVelocity = new(-20f, 20f);
        // The small push adds up over a long life: half of 0.5 times 5 squared carries a puff
        // about 6 sideways in 5 s, and about 12 in 7 s.
        smoke.acceleration = new Vector3(0.5f, 0.25f, 0.25f);
        smoke.startColor = new Color(0.18f, 0.16f, 0.15f, 0.75f); smoke.startColorAlt = new Color(0.33f, 0.31f, 0.30f, 0.65f);
        smoke.colorOverLifetime = SmokeFade;
        smoke.sizeOverLifetime = new ParticleCurve((0f, 0.5f), (1f, 2.6f));
        smoke.simulationSpace = ParticleSpace.World;

        // Only the range follows the size: 16 at size 1, 28 at size 3. The fixed 10 means that
        // even a size of 0, which emits no particles, would still light its surroundings.
        var light = AddLight(root, "Fire light", new Color(1f, 0.5f, 0.18f), 2.2f, 10f + 6f * size, new Vector3(0f, 1f, 0f));
        var flicker = light.gameObject.AddComponent<LightingFlicker>();
        flicker.intensityMin = 1.7f; flicker.intensityMax = 2.6f;
        flicker.flickerMin = 0.05f; flicker.flickerMax = 0.15f;
        return root;
    });

    /// <summary>Where a citizen waits for help: a tall column of rising light over a glowing ring, its light fading in.</summary>
    public static readonly Prefab RescueBeacon = new("RescueBeacon", () =>
    {
        var root = new GameObject("RescueBeacon");
        var column = Emitter(root, "Column", EffectMaterials.Glow);
        column.shapeRadius = 0.6f; column.shapeAngle = 2f; column.rateOverTime = 26f;
        // Speed times lifetime sets the height of the column: from 5 × 2.2 = 11 up to 7 × 2.8 =
        // 19.6. Change either one and the beacon's height changes.
        column.startLifetime = new(2.2f, 2.8f); column.startSpeed = new(5f, 7f); column.startSize = new(1.3f, 1.9f);
        column.startColor = new Color(1f, 0.35f, 0.25f, 0.8f); column.startColorAlt = new Color(1f, 0.75f, 0.35f, 0.8f);
        // Unlike Pulse, this reaches full strength after 15% of the life, about 0.4 s, and then
        // fades all the way up, so the column is brightest near the ground and thins towards the
        // top.
        column.colorOverLifetime = new ParticleGradient((0f, new Color(1f, 1f, 1f, 0f)), (0.15f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
        column.sizeOverLifetime = new ParticleCurve((0f, 1f), (1f, 0.4f));
        var ring = Emitter(root, "Ring", EffectMaterials.Spark);
        ring.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        // Emitting from the edge with no cone angle sends the sparks straight up from a circle,
        // which reads as a ring; a wider angle would open it into a funnel.
        ring.shape = ParticleShape.Cone; ring.shapeRadius = 1.6f; ring.shapeAngle = 0f; ring.emitFromEdge = true; ring.rateOverTime = 40f;
        ring.startLifetime = new(0.6f, 1f); ring.startSpeed = new(0.2f, 0.6f); ring.startSize = new(0.25f, 0.4f);
        ring.startColor = new Color(1f, 0.5f, 0.3f);
        ring.colorOverLifetime = Twinkle;
        // The spin goes on the ring's own object, so the column and the light stay still.
        var spin = ring.gameObject.AddComponent<ParticleTrailRotat>();
        spin.rotationSpeed = new Vector3(0f, 90f, 0f);
        // The light starts at zero intensity because the component below brings it up to its
        // maximum of 1.4; any other starting value would show as a flash when the beacon appears.
        var light = AddLight(root, "Beacon light", new Color(1f, 0.45f, 0.3f), 0f, 12f, new Vector3(0f, 2f, 0f));
        var on = light.gameObject.AddComponent<lightingAutoOn>();
        on.fadeLimit = 0.3f; on.fadeSpeed = 1.5f; on.maxIntensity = 1.4f;
        return root;
    });

    /// <summary>A checkpoint waiting: a slowly turning shimmer of cyan sparkles round a soft core. Loops.</summary>
    public static readonly Prefab CheckpointShimmer = new("CheckpointShimmer", () =>
    {
        var root = new GameObject("CheckpointShimmer");
        var core = Emitter(root, "Core", EffectMaterials.Glow);
        // Eight glows a second living about one second keep roughly eight soft discs overlapping,
        // and the low alpha of the start colour stops their additive sum from burning out to
        // white.
        core.shape = ParticleShape.Sphere; core.shapeRadius = 0.6f; core.rateOverTime = 8f;
        core.startLifetime = new(0.8f, 1.2f); core.startSpeed = new(0f, 0.2f); core.startSize = new(1.6f, 2.4f);
        core.startColor = new Color(0.3f, 0.85f, 1f, 0.45f);
        core.colorOverLifetime = Pulse;
        var sparkles = Emitter(root, "Sparkles", EffectMaterials.Spark);
        // The circle of radius 1.8 lies well outside the core's 0.6, so the sparkles rise around
        // the glow instead of inside it.
        sparkles.shape = ParticleShape.Cone; sparkles.shapeRadius = 1.8f; sparkles.shapeAngle = 0f; sparkles.emitFromEdge = true; sparkles.rateOverTime = 36f;
        sparkles.startLifetime = new(0.8f, 1.4f); sparkles.startSpeed = new(0.8f, 1.8f); sparkles.startSize = new(0.18f, 0.32f);
        sparkles.startColor = new Color(0.55f, 0.95f, 1f); sparkles.startColorAlt = new Color(0.9f, 1f, 1f);
        sparkles.colorOverLifetime = Twinkle;
        var spin = sparkles.gameObject.AddComponent<ParticleTrailRotat>();
        spin.rotationSpeed = new Vector3(0f, 60f, 0f);
        return root;
    });

    /// <summary>A pickup: a few golden twinkles round it. Loops.</summary>
    public static readonly Prefab PickupSparkle = new("PickupSparkle", () =>
    {
        var root = new GameObject("PickupSparkle");
        var twinkles = Emitter(root, "Twinkles", EffectMaterials.Spark);
        // About ten twinkles are alive at a time, 14 a second for 0.7 s on average, which keeps a
        // pickup cheap when many lie about.
        twinkles.shape = ParticleShape.Sphere; twinkles.shapeRadius = 0.8f; twinkles.rateOverTime = 14f;
        twinkles.startLifetime = new(0.5f, 0.9f); twinkles.startSpeed = new(0.1f, 0.4f); twinkles.startSize = new(0.2f, 0.35f);
        twinkles.startColor = new Color(1f, 0.88f, 0.4f); twinkles.startColorAlt = new Color(1f, 1f, 0.8f);
        twinkles.colorOverLifetime = Twinkle;
        var halo = Emitter(root, "Halo", EffectMaterials.Glow);
        // Three halos a second living 1.2 s overlap by three or four, so one is bright while
        // another fades and the halo does not blink.
        halo.shape = ParticleShape.Point; halo.rateOverTime = 3f; halo.startSpeed = 0f;
        halo.startLifetime = 1.2f; halo.startSize = 1.6f;
        halo.startColor = new Color(1f, 0.8f, 0.3f, 0.35f);
        halo.colorOverLifetime = Pulse;
        return root;
    });

    /// <summary>An emergency light bar: a light that jumps between the given colours (red and blue for the police).</summary>
    public static Prefab LightBar(params Color[] colors) => new("LightBar", () =>
    {
        // The function holds the array it was given and reads it on each build, so an array passed
        // in and changed later alters the bars built afterwards. A null array fails here, when a
        // bar is built, not when LightBar is called.
        var root = new GameObject("LightBar");
        var light = root.AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = 1.8f;
        light.range = 9f;
        // With no colours given, both the light and its glow fall back to white.
        light.color = colors.Length > 0 ? colors[0] : Color.white;
        var changer = root.AddComponent<lightColorChanger>();
        changer.colors = colors;
        var glow = root.AddComponent<ParticleSystem>();
        glow.sharedMaterial = EffectMaterials.Glow;
        glow.shape = ParticleShape.Point; glow.rateOverTime = 10f; glow.startSpeed = 0f;
        // Glows last only 0.2 s, so about two are alive at once and the bar flashes quickly
        // instead of holding a steady glow.
        glow.startLifetime = 0.2f; glow.startSize = 0.9f;
        glow.startColor = colors.Length > 0 ? colors[0] : Color.white;
        // The particles draw on the first two colours only; further ones reach just the colour
        // changer. With a single colour both ends are the same, so the glow keeps one tint.
        glow.startColorAlt = colors.Length > 1 ? colors[1] : glow.startColor;
        glow.colorOverLifetime = FadeOut;
        return root;
    });

    /// <summary>
    /// One template serves all police cars, since LightBar would make a new Prefab on each call.
    /// The first colour is the one the light starts with.
    /// </summary>
    public static readonly Prefab PoliceLightBar = LightBar(new Color(1f, 0.1f, 0.1f), new Color(0.15f, 0.3f, 1f));
    public static readonly Prefab FireLightBar = LightBar(new Color(1f, 0.12f, 0.05f), new Color(1f, 0.55f, 0.1f));

    // ---- shared pieces ---------------------------------------------------------------------------------

    private static readonly ParticleGradient FadeOut = new((0f, Color.white), (0.6f, new Color(1f, 1f, 1f, 0.8f)), (1f, new Color(1f, 1f, 1f, 0f)));
    /// <summary>
    /// Alpha is zero at both ends, so particles swell in and out without popping. These gradients
    /// are set after the Prefab fields above, as static fields initialise in written order; the
    /// build functions read them only when they run, so no effect may be built while the class is
    /// still initialising.
    /// </summary>
    private static readonly ParticleGradient Pulse = new((0f, new Color(1f, 1f, 1f, 0f)), (0.5f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
    /// <summary>
    /// Two peaks with a dip to 0.4 between them make each particle glint twice: one living 1 s is
    /// brightest at 0.2 s and again at 0.7 s.
    /// </summary>
    private static readonly ParticleGradient Twinkle = new((0f, new Color(1f, 1f, 1f, 0f)), (0.2f, Color.white), (0.5f, new Color(1f, 1f, 1f, 0.4f)),
        (0.7f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
    /// <summary>
    /// This gradient carries colour as well as alpha, so it cools the start colour from near white
    /// to dark red. At three quarters of its life a start of (1, 0.75, 0.35) has become about (0.8,
    /// 0.19, 0.03). It starts almost opaque, so fire appears at once.
    /// </summary>
    private static readonly ParticleGradient FireFade = new((0f, new Color(1f, 1f, 0.9f, 0.9f)), (0.35f, new Color(1f, 0.7f, 0.4f, 0.8f)),
        (0.75f, new Color(0.8f, 0.25f, 0.08f, 0.4f)), (1f, new Color(0.4f, 0.1f, 0.05f, 0f)));
    /// <summary>
    /// The slow start hides new smoke behind the fire: the blast's puffs take 12% of 2.8 to 4.2 s,
    /// about 0.34 to 0.5 s, to reach full strength, by which time the flash is over or nearly so.
    /// </summary>
    private static readonly ParticleGradient SmokeFade = new((0f, new Color(1f, 1f, 1f, 0f)), (0.12f, Color.white), (0.7f, new Color(1f, 1f, 1f, 0.6f)),
        (1f, new Color(1f, 1f, 1f, 0f)));

    /// <summary>The hit sparks; the root system is the longest-lived, so it removes the whole effect.</summary>
    private static GameObject Spark(string name, int count, float scale)
    {
        var root = new GameObject(name);
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.sharedMaterial = EffectMaterials.Spark;
        sparks.loop = false; sparks.duration = 0.05f; sparks.rateOverTime = 0f;
        // The burst and the particle limit below both use the count, so the whole burst fits and
        // nothing is held in reserve.
        sparks.bursts = new[] { new ParticleBurst(0f, count) };
        sparks.shape = ParticleShape.Sphere; sparks.shapeRadius = 0.08f;
        // Scale changes speed and size but not lifetime, so a kick's sparks fly further yet end as
        // soon as a punch's.
        sparks.startLifetime = new(0.18f, 0.4f); sparks.startSpeed = new(4f * scale, 9f * scale); sparks.startSize = new(0.07f * scale, 0.12f * scale);
        sparks.gravityModifier = 0.8f; sparks.drag = 2.5f;
        sparks.renderMode = ParticleRenderMode.Stretched; sparks.velocityScale = 0.035f;
        sparks.startColor = new Color(1f, 0.97f, 0.8f); sparks.startColorAlt = new Color(1f, 0.7f, 0.25f);
        sparks.colorOverLifetime = FadeOut;
        // Sparks stay where they were thrown even if the root is moved after the hit.
        sparks.simulationSpace = ParticleSpace.World;
        sparks.stopAction = ParticleStopAction.Destroy;
        sparks.maxParticles = count;
        var flash = Emitter(root, "Flash", EffectMaterials.Glow);
        flash.loop = false; flash.duration = 0.05f; flash.rateOverTime = 0f;
        flash.bursts = new[] { new ParticleBurst(0f, 1) };
        flash.maxParticles = 1;
        flash.shape = ParticleShape.Point; flash.startSpeed = 0f;
        // The flash is gone after 0.12 s, before even the shortest spark at 0.18 s, so removing
        // the root cannot cut it off.
        flash.startLifetime = 0.12f; flash.startSize = 0.9f * scale;
        flash.startColor = new Color(1f, 0.95f, 0.8f);
        flash.colorOverLifetime = FadeOut;
        flash.sizeOverLifetime = new ParticleCurve((0f, 0.6f), (1f, 1.3f));
        return root;
    }

    /// <summary>
    /// Adds a child particle system that sits exactly on the parent and sets only its material;
    /// looping, shape and the rest keep their defaults until the caller changes them. The material
    /// is the shared one, so tint through the start colour: recolouring the material would change
    /// every effect that uses it.
    /// </summary>
    private static ParticleSystem Emitter(GameObject parent, string name, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sharedMaterial = material;
        return ps;
    }

    /// <summary>
    /// Adds a point light on a child object at an offset in the parent's space, so it follows the
    /// root. It returns the light so that callers can attach a flicker, fade or mover to its object
    /// without touching the particles.
    /// </summary>
    private static Light AddLight(GameObject parent, string name, Color color, float intensity, float range, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        return light;
    }
}
