/*
 * Builds the puppets' animation clips from code and hands them out by name. A first lookup runs
 * Make, which fills a dictionary that later lookups share. Keys.Sampled turns a pose function of
 * phase into a repeating clip, while Keys.At takes poses at set times, as the strikes, jumps and
 * falls need. Pose helpers are layered: Stand goes first, then Guard, Crouch or single bone keys
 * override what differs. Strike and jump clips also carry timed events that name methods to call.
 * PuppetControllers fetches the clips by these names, so a renamed clip must be renamed there too.
 */
namespace TarvelHero.Content;

/// <summary>
/// The key-framed clips of the puppets, made once. Locomotion cycles share one phase (the left leg passes
/// under the body at 0 and 0.5), so blends between them keep the feet in step. Root velocities: walk 1.6,
/// run 4, sprint 7 units per second.
/// </summary>
public static class PuppetClips
{
    /// <summary>
    /// These speeds set only a clip's root velocity, not its pose. Distance per cycle is speed
    /// times length: walk 1.6 * 1.1 = 1.76 units, run 4 * 0.68 = 2.72, sprint 7 * 0.52 = 3.64.
    /// Change a speed without the length or thigh swing and the feet no longer match the travel.
    /// </summary>
    public const float WalkSpeed = 1.6f, RunSpeed = 4f, SprintSpeed = 7f;

    // Event method names the clips call on the hero's and the fighters' components.
    public const string PunchOpen = "PunchPlayer", PunchClose = "PunchPlayerfalse", PunchSound = "PlayerPunch";
    public const string KickOpen = "KickPlayer", KickClose = "KickPlayerfalse", JumpSound = "JumpSoundP";
    /// <summary>
    /// One method serves both ends of a fighter's strike: the event's bool is true to open and
    /// false to close, where the hero's clips use two separate names.
    /// </summary>
    public const string FighterAttack = "FncAttack";

    /// <summary>
    /// Lazy's default mode lets one thread run Make while others wait, and keeps an exception
    /// thrown by it, so a failed build fails again on each later access.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AnimationClip>> All = new(Make);

    /// <summary>
    /// Lookup is case-sensitive, and an unknown name throws here rather than leaving a state
    /// without motion. Callers asking for the same name receive the same clip object, so a change
    /// made to it reaches all controllers that use it.
    /// </summary>
    public static AnimationClip Get(string name) =>
        All.Value.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no clip named '{name}'", nameof(name));

    /// <summary>
    /// Reading this builds the clips if no lookup has done so yet.
    /// </summary>
    public static IEnumerable<string> Names => All.Value.Keys;

    private const float Tau = MathF.PI * 2f;
    /// <summary>
    /// Phase is counted in cycles, not radians: 0.25 is a quarter turn, where the sine is 1.
    /// Multiply the phase by whole numbers in looping clips so that the values at 0 and 1 agree.
    /// </summary>
    private static float Sin(float ph) => MathF.Sin(Tau * ph);
    private static float Cos(float ph) => MathF.Cos(Tau * ph);
    /// <summary>
    /// Keeps only the positive half of a wave, so a term can act in one half of the cycle and rest
    /// in the other.
    /// </summary>
    private static float Pos(float v) => MathF.Max(v, 0f);

    private static Dictionary<string, AnimationClip> Make()
    {
        var d = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // The key is the clip's own name, and a second clip with the same name would silently
        // replace the first.
        void Add(AnimationClip c) => d[c.name] = c;

        Add(Idle("Idle", guard: false));
        Add(Gait("Walk", 1.1f, WalkSpeed, thigh: 24, bias: 2, knee: 32, kneeStance: 5, arm: 18, elbow: 14, lean: 3, bob: 0.02f, drop: 0.01f, foot: 14, twist: 5, cape: 10, runBob: false));
        // Same leg pattern as the walk, with more swing and knee bend; runBob also flips the
        // vertical bob, shifts the knee fold earlier and holds the arms differently.
        Add(Gait("Run", 0.68f, RunSpeed, thigh: 40, bias: 8, knee: 80, kneeStance: 16, arm: 38, elbow: 85, lean: 12, bob: 0.035f, drop: 0.05f, foot: 22, twist: 8, cape: 40, runBob: true));
        Add(Gait("Sprint", 0.52f, SprintSpeed, thigh: 55, bias: 14, knee: 105, kneeStance: 20, arm: 55, elbow: 92, lean: 20, bob: 0.04f, drop: 0.07f, foot: 28, twist: 10, cape: 62, runBob: true));
        Add(Jump());
        Add(Fall());
        Add(Land());
        Add(Punch());
        Add(Kick());
        Add(Hit());
        Add(Death());
        Add(StartFly());
        Add(Flying());
        Add(Hover());
        Add(Aim());
        Add(RopeShoot());
        Add(Idle("FighterIdle", guard: true));
        // Legs, bob and twist equal the hero's Run; only the arms, elbows, lean and cape differ.
        // Retune both together if the strides should stay alike.
        var fighterRun = Gait("FighterRun", 0.68f, RunSpeed, thigh: 40, bias: 8, knee: 80, kneeStance: 16, arm: 34, elbow: 95, lean: 14, bob: 0.035f, drop: 0.05f, foot: 22, twist: 8, cape: 0, runBob: true);
        Add(fighterRun);
        Add(KickPunch());
        // A cape value of 0 removes the cape's lift and flutter, but the small sideways sway in
        // Gait does not depend on it and is still keyed.
        var civ = Gait("CivilianWalk", 1.15f, WalkSpeed, thigh: 22, bias: 2, knee: 30, kneeStance: 5, arm: 15, elbow: 10, lean: 2, bob: 0.018f, drop: 0.01f, foot: 12, twist: 4, cape: 0, runBob: false);
        Add(civ);
        return d;
    }

    // ---- poses -------------------------------------------------------------------------------

    /// <summary>Standing upright, arms relaxed: every bone keyed, so later keys only say what differs.</summary>
    private static void Stand(Keys k)
    {
        // Call this before any other pose helper or bone key: it writes the whole body, so calling
        // it later would undo them.
        k.Hips(0f).R("Spine", 2).R("Chest", 0).R("Head", -2).R("Cape", 6);
        k.Pair("UpperArm", 4, 4, 0, -7).Pair("LowerArm", -12, -12).Pair("Hand", 0, 0, 0, -4);
        k.Pair("UpperLeg", -2, -2, 0, -2).Pair("LowerLeg", 4, 4).Pair("Foot", -2, -2);
    }

    /// <summary>Fists up before the face, knees soft, the left foot forward.</summary>
    private static void Guard(Keys k, float bounce = 0f)
    {
        Stand(k);
        // The bounce is added to a hip height of -0.04; FighterIdle passes up to 0.015 either way,
        // giving -0.055 to -0.025. Strikes leave it at 0 and start and end on this pose, so they
        // join each other without a jump.
        k.Hips(-0.04f + bounce, 0f, 0f, -12f).R("Spine", 8, 6).R("Chest", 2, 8).R("Head", -8, -2);
        k.Pair("UpperArm", -48, -40, 0, -16).Pair("LowerArm", -112, -118).Pair("Hand", 0, 0, 0, 10);
        k.Pair("UpperLeg", -18, 6, 0, -4).Pair("LowerLeg", 22, 20).Pair("Foot", -6, -20);
    }

    /// <summary>Knees bent with the feet kept flat on the ground.</summary>
    private static void Crouch(Keys k, float depth)
    {
        float thigh = -45f * depth, knee = 80f * depth;
        // Only hips, spine, head and legs are keyed, so arms, chest and cape keep whatever the
        // earlier Stand gave them.
        k.Hips(-0.16f * depth, 0.02f * depth).R("Spine", 22 * depth).R("Head", -14 * depth);
        // The foot cancels the sum of thigh and knee, which keeps the sole level at any depth. At
        // depth 1 that is -45 + 80 - 35 = 0; at 0.7 it is -31.5 + 56 - 24.5 = 0.
        k.Pair("UpperLeg", thigh, thigh, 0, -3).Pair("LowerLeg", knee, knee).Pair("Foot", -(thigh + knee), -(thigh + knee));
    }

    private static AnimationClip Idle(string name, bool guard) =>
        Keys.Sampled(name, guard ? 0.8f : 2.4f, true, 8, (k, ph) =>
        {
            if (guard)
            {
                Guard(k, 0.015f * Cos(ph));
                return;
            }
            Stand(k);
            float breath = Sin(ph);
            // Hip height runs from -0.008 to 0, so breathing never lifts the body above standing
            // height. The head turn uses half the phase: it rises from 0 to 3 degrees at mid-cycle
            // and is back at 0 at the end, so the loop still closes.
            k.Hips(-0.004f + 0.004f * breath).R("Chest", -1.5f * breath).R("Head", -2 + 1.5f * breath, 3 * Sin(ph * 0.5f));
            k.Pair("UpperArm", 4 + 2 * breath, 4 + 2 * breath, 0, -7 - breath).R("Cape", 6 + 2 * breath);
        });

    /// <summary>A locomotion cycle; angles in degrees, forward swing positive.</summary>
    private static AnimationClip Gait(string name, float length, float speed, float thigh, float bias, float knee, float kneeStance,
        float arm, float elbow, float lean, float bob, float drop, float foot, float twist, float cape, bool runBob)
    {
        var clip = Keys.Sampled(name, length, true, 16, (k, ph) =>
        {
            float s = Sin(ph), c = Cos(ph);
            // The right leg uses the negated sine, half a cycle behind the left, while the bias
            // moves both forward. In Run at phase 0.25 the left thigh is at 40 + 8 = 48 and the
            // right at -40 + 8 = -32.
            float fwdL = thigh * s + bias, fwdR = -thigh * s + bias;
            // The knee folds most early in the swing, just after the foot leaves the ground behind.
            float cl = Cos(ph + (runBob ? 0.12f : 0.06f));
            // Squaring the half wave makes the fold short and smooth. The phase shift puts its
            // peak before the leg passes under the body: for the left leg in Run at 0.88, where
            // the knee reaches about 16 + 80 + 11 = 107 degrees. The last term adds bend while the
            // leg is behind.
            float kneeL = kneeStance + knee * Pos(cl) * Pos(cl) + kneeStance * Pos(-s), kneeR = kneeStance + knee * Pos(-cl) * Pos(-cl) + kneeStance * Pos(s);
            // Toes up as the leg reaches forward, pointed as it pushes off behind.
            float footL = -foot * Pos(s) + foot * 0.8f * Pos(-s) - kneeL * 0.3f, footR = -foot * Pos(-s) + foot * 0.8f * Pos(s) - kneeR * 0.3f;
            // Doubling the phase gives one bob per step. A walk is highest as the legs pass (-0.01
            // + 0.02 = 0.01 at phase 0) and lowest at full stride (-0.03); a run is the reverse,
            // -0.085 at phase 0 and -0.015 at 0.25.
            float dy = runBob ? -drop + bob * -Cos(2f * ph) : -drop + bob * Cos(2f * ph);
            k.Hips(dy, 0f, 0f, twist * s, 2f * Sin(2f * ph + 0.25f));
            // Spine and chest turn against the hips so the shoulders counter the pelvis, and the
            // head takes back most of that turn and of the lean to keep facing ahead.
            k.R("Spine", lean, -twist * 0.6f * s).R("Chest", lean * 0.2f, -twist * 0.8f * s).R("Head", -lean * 0.8f, twist * 0.9f * s);
            // Negative angles swing a limb forward, so the arm's sign is opposite to the same
            // side's leg. In Run at phase 0.25 the left leg is forward while the left arm is at 38
            // - 8 = 30, behind, and the right arm at -46, in front.
            k.R("UpperArm.L", arm * s - (runBob ? 8 : 0), 0, -8).R("UpperArm.R", -arm * s - (runBob ? 8 : 0), 0, 8);
            // The elbow bends up to 15% more while its own arm is in front.
            k.R("LowerArm.L", -elbow - elbow * 0.15f * Pos(-s)).R("LowerArm.R", -elbow - elbow * 0.15f * Pos(s));
            k.Pair("Hand", 0, 0, 0, runBob ? 12 : -4);
            // The forward-positive swing is negated here because the bones swing forward on
            // negative angles.
            k.R("UpperLeg.L", -fwdL, 0, -2).R("UpperLeg.R", -fwdR, 0, 2);
            k.R("LowerLeg.L", kneeL).R("LowerLeg.R", kneeR);
            k.R("Foot.L", footL).R("Foot.R", footR);
            k.R("Cape", cape + cape * 0.15f * Sin(2f * ph), 0, 3f * s);
        });
        clip.rootVelocity = new Vector3(0f, 0f, speed);
        return clip;
    }

    private static AnimationClip Jump()
    {
        var c = Keys.At("Jump", 0.6f, false,
            (0f, k => { Stand(k); Crouch(k, 0.7f); k.Pair("UpperArm", 35, 35, 0, -10).Pair("LowerArm", -25, -25); }),
            (0.12f, k => { Stand(k); k.Hips(0.03f).R("Spine", -4).Pair("UpperArm", -140, -140, 0, -12).Pair("LowerArm", -10, -10).Pair("Foot", 35, 35).R("Cape", 35); }),
            (0.32f, k => { Stand(k); k.Hips(0f).R("Spine", 8).Pair("UpperArm", -150, -150, 0, -18).Pair("LowerArm", -20, -20).Pair("UpperLeg", -55, -40).Pair("LowerLeg", 85, 70).Pair("Foot", 20, 20).R("Cape", 60); }),
            (0.6f, k => { Stand(k); k.Hips(0f).R("Spine", 10).Pair("UpperArm", -120, -120, 0, -30).Pair("LowerArm", -25, -25).Pair("UpperLeg", -50, -35).Pair("LowerLeg", 75, 60).Pair("Foot", 15, 15).R("Cape", 80); }));
        // Sounds during the crouch, before the push-off pose at 0.12.
        c.AddEvent(0.03f, JumpSound);
        return c;
    }

    private static AnimationClip Fall() =>
        Keys.Sampled("Fall", 0.8f, true, 8, (k, ph) =>
        {
            Stand(k);
            float s = Sin(ph);
            // Limb sways here use the plain phase with opposite signs left and right, and the cape
            // twice the phase, so the loop closes.
            k.Hips(0f).R("Spine", 4).R("Head", -10);
            k.R("UpperArm.L", -60 + 15 * s, 0, -60).R("UpperArm.R", -60 - 15 * s, 0, 60).Pair("LowerArm", -30, -30);
            k.R("UpperLeg.L", -25 - 10 * s).R("UpperLeg.R", -10 + 10 * s).R("LowerLeg.L", 45 + 10 * s).R("LowerLeg.R", 35 - 10 * s).Pair("Foot", 15, 15);
            k.R("Cape", 140 + 10 * Sin(2f * ph), 0, 6 * s);
        });

    private static AnimationClip Land() =>
        Keys.At("Land", 0.45f, false,
            (0f, k => { Stand(k); Crouch(k, 1f); k.Pair("UpperArm", -35, -35, 0, -20).Pair("LowerArm", -30, -30).R("Cape", 40); }),
            (0.15f, k => { Stand(k); Crouch(k, 0.8f); k.Pair("UpperArm", -20, -20, 0, -15).Pair("LowerArm", -25, -25).R("Cape", 20); }),
            (0.45f, k => Stand(k)));

    private static AnimationClip Punch()
    {
        var c = Keys.At("Punch", 0.62f, false,
            (0f, k => Guard(k)),
            (0.12f, k => { Guard(k); k.R("Chest", 2, 22).R("UpperArm.R", -35, 0, 22).R("LowerArm.R", -125); }),
            (0.26f, k => { Guard(k); k.Hips(-0.05f, 0.04f, 0, -30).R("Spine", 12, -12).R("Chest", 4, -28).R("Head", -10, 25).R("UpperArm.R", -86, -8, 4).R("LowerArm.R", -4).R("Hand.R", 0, 0, 0).R("UpperArm.L", -40, 0, -28).R("LowerArm.L", -120).Pair("UpperLeg", -22, 14).Pair("LowerLeg", 26, 18).R("Foot.R", -30); }),
            (0.38f, k => { Guard(k); k.Hips(-0.05f, 0.04f, 0, -28).R("Spine", 12, -10).R("Chest", 4, -24).R("Head", -10, 22).R("UpperArm.R", -84, -6, 6).R("LowerArm.R", -12).R("UpperArm.L", -40, 0, -28).R("LowerArm.L", -120).Pair("UpperLeg", -22, 14).Pair("LowerLeg", 26, 18).R("Foot.R", -30); }),
            (0.62f, k => Guard(k)));
        // The strike opens between the wind-up at 0.12 and full reach at 0.26, and closes after
        // the held reach ends at 0.38. The hero's controller starts leaving at 0.85 of the clip,
        // about 0.53 seconds, so keep the close event before that when retiming.
        c.AddEvent(0.18f, PunchOpen);
        c.AddEvent(0.26f, PunchSound);
        c.AddEvent(0.44f, PunchClose);
        return c;
    }

    private static AnimationClip Kick()
    {
        var c = Keys.At("Kick", 0.85f, false,
            (0f, k => Guard(k)),
            (0.16f, k => { Guard(k); k.Hips(-0.03f, -0.02f, 0, -6).R("Spine", 0).R("UpperLeg.R", -88, 0, 4).R("LowerLeg.R", 105).R("Foot.R", 10).R("UpperLeg.L", 4).R("LowerLeg.L", 14).R("Foot.L", -16); }),
            (0.3f, k => { Guard(k); k.Hips(-0.02f, -0.06f, -10, -4).R("Spine", -14).R("Chest", -4).R("Head", 10).R("UpperArm.L", -30, 0, -40).R("LowerArm.L", -90).R("UpperArm.R", -10, 0, 35).R("LowerArm.R", -80).R("UpperLeg.R", -100, 0, 4).R("LowerLeg.R", 4).R("Foot.R", -25).R("UpperLeg.L", 10).R("LowerLeg.L", 12).R("Foot.L", -20).R("Cape", 30); }),
            (0.46f, k => { Guard(k); k.Hips(-0.02f, -0.06f, -10, -4).R("Spine", -14).R("Chest", -4).R("Head", 10).R("UpperArm.L", -30, 0, -40).R("LowerArm.L", -90).R("UpperArm.R", -10, 0, 35).R("LowerArm.R", -80).R("UpperLeg.R", -96, 0, 4).R("LowerLeg.R", 10).R("Foot.R", -20).R("UpperLeg.L", 10).R("LowerLeg.L", 12).R("Foot.L", -20).R("Cape", 30); }),
            (0.62f, k => { Guard(k); k.Hips(-0.03f, -0.02f, 0, -6).R("Spine", 0).R("UpperLeg.R", -80, 0, 4).R("LowerLeg.R", 100).R("Foot.R", 10).R("UpperLeg.L", 4).R("LowerLeg.L", 14).R("Foot.L", -16); }),
            (0.85f, k => Guard(k)));
        // Opens while the leg unfolds from the raised knee at 0.16 to full reach at 0.3, and
        // closes as it folds back toward 0.62. The controller's exit at 0.85 of the clip is about
        // 0.72 seconds, after the close at 0.56.
        c.AddEvent(0.22f, KickOpen);
        c.AddEvent(0.56f, KickClose);
        return c;
    }

    private static AnimationClip Hit() =>
        Keys.At("Hit", 0.55f, false,
            (0f, k => Stand(k)),
            (0.08f, k => { Stand(k); k.Hips(-0.06f, -0.06f, -6).R("Spine", -20).R("Chest", -8, 10).R("Head", -28, -10).R("UpperArm.L", 25, 0, -38).R("UpperArm.R", 20, 0, 42).Pair("LowerArm", -40, -35).Pair("UpperLeg", -14, 8).Pair("LowerLeg", 28, 22).Pair("Foot", -14, -30).R("Cape", 35); }),
            (0.28f, k => { Stand(k); k.Hips(-0.04f, -0.03f, -3).R("Spine", -8).R("Head", -10).Pair("UpperArm", 8, 8, 0, -18).Pair("LowerArm", -30, -30).Pair("LowerLeg", 15, 12).R("Cape", 18); }),
            (0.55f, k => Stand(k)));

    private static AnimationClip Death() =>
        Keys.At("Death", 1.5f, false,
            (0f, k => Stand(k)),
            (0.3f, k => { Stand(k); k.Hips(-0.25f, -0.05f, -15).R("Spine", -10).R("Head", -20).Pair("UpperArm", 25, 20, 0, -30).Pair("LowerArm", -40, -40).Pair("UpperLeg", -45, -30).Pair("LowerLeg", 75, 60).Pair("Foot", -20, -20).R("Cape", 40); }),
            (0.75f, k => { Stand(k); k.Hips(-0.62f, -0.25f, -60).R("Spine", -10).R("Head", -15, 15).Pair("UpperArm", -40, -30, 0, -60).Pair("LowerArm", -30, -20).Pair("UpperLeg", -50, -35).Pair("LowerLeg", 60, 40).Pair("Foot", 0, 0).R("Cape", 20); }),
            (1.1f, k => { Stand(k); k.Hips(-0.8f, -0.35f, -88).R("Spine", -4).R("Head", -6, 30).Pair("UpperArm", -20, -10, 0, -80).Pair("LowerArm", -20, -10).Pair("UpperLeg", -8, 2, 0, -10).Pair("LowerLeg", 14, 6).Pair("Foot", 20, 25).R("Cape", 4); }),
            (1.5f, k => { Stand(k); k.Hips(-0.8f, -0.35f, -90).R("Spine", -2).R("Head", -4, 35).Pair("UpperArm", -18, -8, 0, -82).Pair("LowerArm", -18, -8).Pair("UpperLeg", -6, 2, 0, -10).Pair("LowerLeg", 12, 4).Pair("Foot", 22, 28).R("Cape", 2); }));

    /// <summary>The flight pose, in the body's own frame: the flight turns the whole body forward, so "up" here is ahead.</summary>
    private static void FlyPose(Keys k, float ph)
    {
        Stand(k);
        float s = Sin(ph);
        // The bent-back head looks along the flight once the body is tipped forward; without it
        // the face would point at the ground.
        k.Hips(0f, 0f, 0, 0, 1.5f * s).R("Spine", -6).R("Chest", -4).R("Head", -45);
        // The right arm points overhead in the body's frame, which becomes straight ahead in
        // flight.
        k.R("UpperArm.R", -172, 0, 2).R("LowerArm.R", -4).R("Hand.R", 0, 0, 0);
        k.R("UpperArm.L", 6, 0, -10).R("LowerArm.L", -14).R("Hand.L", 0, 0, -8);
        k.R("UpperLeg.L", 2 + 2 * s, 0, -1).R("UpperLeg.R", -4 - 2 * s, 0, 1).R("LowerLeg.L", 8).R("LowerLeg.R", 26 + 4 * s).Pair("Foot", 45, 40);
        k.R("Cape", 10 + 7 * Sin(2f * ph), 0, 5 * Sin(3f * ph));
    }

    private static AnimationClip StartFly() =>
        Keys.At("StartFly", 0.6f, false,
            (0f, k => { Stand(k); Crouch(k, 0.8f); k.Pair("UpperArm", 25, 25, 0, -12).Pair("LowerArm", -40, -40); }),
            (0.2f, k => { Stand(k); k.Hips(0.04f).R("Spine", -4).R("Head", -20).R("UpperArm.R", -165).R("LowerArm.R", -10).R("UpperArm.L", 10, 0, -14).Pair("Foot", 35, 35).R("Cape", 30); }),
            (0.6f, k => FlyPose(k, 0f)));

    /// <summary>
    /// FlyPose is used directly as the sampler. StartFly ends on the same pose at phase 0, so
    /// take-off flows into this clip's start; alter the pose there and both follow.
    /// </summary>
    private static AnimationClip Flying() => Keys.Sampled("Flying", 1.2f, true, 12, FlyPose);

    private static AnimationClip Hover() =>
        Keys.Sampled("Hover", 1.6f, true, 12, (k, ph) =>
        {
            Stand(k);
            float s = Sin(ph);
            k.Hips(0.02f * s, 0f, 0f, 0f, 1f * s).R("Spine", 0).R("Head", -4);
            k.Pair("UpperArm", -12 + 4 * s, -12 + 4 * s, 0, -26).Pair("LowerArm", -24, -24).Pair("Hand", 0, 0, 0, -10);
            k.R("UpperLeg.L", -12 + 7 * s).R("UpperLeg.R", -3 - 7 * s).R("LowerLeg.L", 24 + 6 * s).R("LowerLeg.R", 18 - 6 * s).Pair("Foot", 28, 30);
            k.R("Cape", 14 + 6 * Sin(2f * ph), 0, 4 * s);
        });

    private static AnimationClip Aim() =>
        Keys.Sampled("Aim", 1.6f, true, 4, (k, ph) =>
        {
            // No Stand here: only upper-body bones are keyed, the same ones the Aim layer masks,
            // leaving the legs to the base layer.
            float b = Sin(ph);
            k.R("Spine", 4, -6).R("Chest", 0, -12 + 1 * b).R("Head", -4, 16);
            k.R("UpperArm.R", -88 + 1.5f * b, -4, 2).R("LowerArm.R", -4).R("Hand.R", 0, 0, 0);
            k.R("UpperArm.L", -72, 0, 26).R("LowerArm.L", -46).R("Hand.L", 0, 0, 0);
        });

    private static AnimationClip RopeShoot() =>
        Keys.At("RopeShoot", 0.6f, true,
            (0f, k => k.R("UpperArm.R", -112, 0, 4).R("LowerArm.R", -2).R("Hand.R", -10)),
            (0.08f, k => k.R("UpperArm.R", -100, 0, 6).R("LowerArm.R", -28).R("Hand.R", 15)),
            (0.3f, k => k.R("UpperArm.R", -110, 0, 4).R("LowerArm.R", -6).R("Hand.R", -6)),
            (0.6f, k => k.R("UpperArm.R", -112, 0, 4).R("LowerArm.R", -2).R("Hand.R", -10)));

    /// <summary>A fighter's strike: a right cross, then a right front kick, looping while "KickPunch" holds.</summary>
    private static AnimationClip KickPunch()
    {
        var c = Keys.At("KickPunch", 1.5f, true,
            (0f, k => Guard(k)),
            (0.14f, k => { Guard(k); k.R("Chest", 2, 22).R("UpperArm.R", -35, 0, 22).R("LowerArm.R", -125); }),
            (0.3f, k => { Guard(k); k.Hips(-0.05f, 0.04f, 0, -30).R("Spine", 12, -12).R("Chest", 4, -28).R("Head", -10, 25).R("UpperArm.R", -86, -8, 4).R("LowerArm.R", -4).R("UpperArm.L", -40, 0, -28).R("LowerArm.L", -120).Pair("UpperLeg", -22, 14).Pair("LowerLeg", 26, 18).R("Foot.R", -30); }),
            (0.55f, k => Guard(k)),
            (0.72f, k => { Guard(k); k.Hips(-0.03f, -0.02f, 0, -6).R("Spine", 0).R("UpperLeg.R", -88, 0, 4).R("LowerLeg.R", 105).R("Foot.R", 10).R("UpperLeg.L", 4).R("LowerLeg.L", 14).R("Foot.L", -16); }),
            (0.88f, k => { Guard(k); k.Hips(-0.02f, -0.06f, -10, -4).R("Spine", -14).R("Head", 10).R("UpperArm.L", -30, 0, -40).R("LowerArm.L", -90).R("UpperArm.R", -10, 0, 35).R("LowerArm.R", -80).R("UpperLeg.R", -98, 0, 4).R("LowerLeg.R", 6).R("Foot.R", -25).R("UpperLeg.L", 10).R("LowerLeg.L", 12).R("Foot.L", -20); }),
            (1.1f, k => { Guard(k); k.Hips(-0.03f, -0.02f, 0, -6).R("UpperLeg.R", -78, 0, 4).R("LowerLeg.R", 98).R("Foot.R", 10).R("UpperLeg.L", 4).R("LowerLeg.L", 14); }),
            (1.5f, k => Guard(k)));
        // Each true must be followed by its false before the next strike: the punch is open from
        // 0.2 to 0.45 around its reach at 0.3, the kick from 0.8 to 1.05 around 0.88. Both are
        // closed when the loop restarts at 1.5.
        c.AddEvent(new AnimationEvent { time = 0.2f, functionName = FighterAttack, boolParameter = true });
        c.AddEvent(new AnimationEvent { time = 0.45f, functionName = FighterAttack, boolParameter = false });
        c.AddEvent(new AnimationEvent { time = 0.8f, functionName = FighterAttack, boolParameter = true });
        c.AddEvent(new AnimationEvent { time = 1.05f, functionName = FighterAttack, boolParameter = false });
        return c;
    }
}
