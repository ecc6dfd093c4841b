/*
 * Drives puppets through whole animations in a headless runtime and checks what the rest of the
 * game relies on: parameter names, states reached, event calls, root motion, mesh detail and
 * culling boxes. Most tests build a World, set animator parameters, let simulated time pass with
 * Seconds and then ask In for the state or read the Ears list. Time moves only through Tick, so a
 * parameter set between two calls is first seen by the next tick. The waits are tuned to clip and
 * transition lengths, so retiming a clip can fail a test here even when the controller's logic is
 * unchanged.
 */
using TarvelHero.Content;

namespace TarvelHero.Content.Tests;

public class PuppetTests
{
    /// <summary>Stands in for the hero's and fighters' components: writes down every animation event it hears.</summary>
    public sealed class Ears : Behaviour
    {
        /// <summary>
        /// Calls are kept in order and repeats are kept too, so comparing the whole list proves
        /// order and count at once. A test that checks several moves clears it between them.
        /// </summary>
        public readonly List<string> Heard = new();
        public void PunchPlayer() => Heard.Add("PunchPlayer");
        public void PunchPlayerfalse() => Heard.Add("PunchPlayerfalse");
        public void PlayerPunch() => Heard.Add("PlayerPunch");
        public void KickPlayer() => Heard.Add("KickPlayer");
        public void KickPlayerfalse() => Heard.Add("KickPlayerfalse");
        public void JumpSoundP() => Heard.Add("JumpSoundP");
        /// <summary>
        /// The argument goes into the text, giving "FncAttack(True)" or "FncAttack(False)", so that
        /// the start and end of a strike can be told apart.
        /// </summary>
        public void FncAttack(bool isOn) => Heard.Add($"FncAttack({isOn})");
    }

    /// <summary>
    /// Owns one runtime holding a single puppet. Disposing it shuts the runtime down, so each test
    /// declares it with using, which also covers a failed assertion.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
        public Animator Anim = null!;
        public Ears Ears = null!;
        public GameObject Puppet = null!;

        public World(PuppetLook look, AnimatorController controller, bool rootMotion = false)
        {
            // The scene callback fills the fields during LoadNow, and the tests use them as soon
            // as the constructor returns.
            Rt.Scenes.LoadNow(new SceneDefinition(0, "t", _ =>
            {
                Puppet = PuppetBuilder.Build(look);
                Anim = Puppet.AddComponent<Animator>();
                Anim.runtimeAnimatorController = controller;
                Anim.applyRootMotion = rootMotion;
                // Ears sits on the same object as the Animator, where the events of the clips
                // arrive.
                Ears = Puppet.AddComponent<Ears>();
            }));
        }

        /// <summary>
        /// Rounds to whole ticks of 1/60 s, so a product that lands just under a whole number does
        /// not lose a tick: 0.1 s is 6 ticks and 1.2 s is 72.
        /// </summary>
        public void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s * 60f); i++) Rt.Tick(1f / 60f); }
        public bool In(string state) => Anim.GetCurrentAnimatorStateInfo(0).IsName(state);
        public void Dispose() => Rt.Shutdown();
    }

    [Fact]
    public void The_controllers_use_exactly_the_parameter_names_of_the_game_scripts()
    {
        // Joins name and type in declaration order, so a renamed, retyped, added or merely
        // reordered parameter fails the comparison.
        static string Names(AnimatorController c) => string.Join(" ", c.parameters.ConvertAll(p => $"{p.name}:{p.type}"));
        Assert.Equal("H:Float V:Float Speed:Float Jump:Bool Grounded:Bool Fly:Bool Aim:Bool RopeHit:Bool StartFly:Trigger Kick:Trigger Punch:Trigger Hit:Trigger Death:Trigger",
            Names(PuppetControllers.Hero()));
        Assert.Equal("Run:Bool KickPunch:Bool Hit:Trigger Death:Trigger", Names(PuppetControllers.Fighter()));
        var hero = PuppetControllers.Hero();
        Assert.Equal("Rope", hero.layers[PuppetControllers.HeroRopeLayer].name);
        // With a default weight of zero the rope layer adds nothing to the pose until something
        // raises its weight.
        Assert.Equal(0f, hero.layers[PuppetControllers.HeroRopeLayer].defaultWeight);
    }

    [Fact]
    public void A_puppet_has_the_named_bones_its_height_and_one_merged_mesh_that_its_bones_pose()
    {
        using var w = new World(PuppetLook.Hero(), PuppetControllers.Hero());
        foreach (var bone in PuppetBuilder.BoneNames) Assert.NotNull(w.Puppet.transform.FindDeep(bone));
        var skin = PuppetBuilder.Skin(w.Puppet)!;
        Assert.Equal(17, skin.bones.Length);
        Assert.Same(skin, w.Puppet.transform.FindDeep("Body")!.GetComponent<SkinnedMeshRenderer>());
        // One renderer for the whole body: no part draws on its own.
        Assert.True(skin.IsSkinned);
        Assert.Single(w.Puppet.GetComponentsInChildren<Renderer>(true));
        w.Seconds(0.1f);
        // The top of the posed body must lie between 1.77 and 1.89, since the idle pose may sink a
        // little below the nominal height of 1.85.
        Assert.InRange(skin.bounds.max.Y, 1.85f - 0.08f, 1.85f + 0.04f);
        // Every bone carries some of the body, the cape bone the cape.
        var used = new HashSet<byte>(skin.sharedMesh!.boneIndices);
        // Seventeen distinct indices for seventeen bones means that no bone is left without
        // vertices.
        Assert.Equal(17, used.Count);
        // The posed box follows the animation: a raised arm lifts it.
        var arm = w.Puppet.transform.FindDeep("UpperArm.R")!;
        // No tick runs between the two readings, so the bounds have to follow the bone as soon as
        // they are read, not at the next animation update.
        float before = skin.bounds.max.Y;
        arm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Assert.True(skin.bounds.max.Y > before + 0.2f, $"the bounds did not follow the arm: {before} then {skin.bounds.max.Y}");
        Assert.NotSame(PuppetBuilder.HeroSkin(0), PuppetBuilder.HeroSkin(1));
        // Anything logged above Info level, such as a warning during the build or a tick, fails
        // the test.
        Assert.DoesNotContain(w.Rt.LogLines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_puppet_further_off_or_seen_by_a_low_detail_camera_gets_fewer_facets_on_the_same_bones_and_in_the_same_box()
    {
        using var w = new World(PuppetLook.Police(), PuppetControllers.Fighter());
        var skin = PuppetBuilder.Skin(w.Puppet)!;
        w.Seconds(0.1f);
        var box = skin.bounds;
        // Puts the viewpoint straight in front of the box's +Z face, so gap is the distance to the
        // nearest face of the box and not to the puppet's centre.
        Mesh? Seen(float gap, float detail) => skin.MeshFor(new Vector3(box.center.X, box.center.Y, box.max.Z + gap), detail);
        var (full, coarse, far) = (skin.sharedMesh!, skin.lodMesh!, skin.farMesh!);
        // Each row is a gap, a camera detail and the mesh expected there. Detail scales both
        // switching distances, so at 0.25 the change to coarse comes at a quarter of LodDistance;
        // the rows half a unit to either side pin that threshold.
        foreach (var (gap, detail, expected) in new[]
        {
            (5f, 1f, full), (PuppetBuilder.LodDistance + 1f, 1f, coarse), (PuppetBuilder.FarDistance + 1f, 1f, far),
            // A reflection camera at a quarter of the detail: coarse and far at a quarter of the distances.
            (PuppetBuilder.LodDistance * 0.25f - 0.5f, 0.25f, full), (PuppetBuilder.LodDistance * 0.25f + 0.5f, 0.25f, coarse),
            (PuppetBuilder.FarDistance * 0.25f + 0.5f, 0.25f, far),
        })
            Assert.Same(expected, Seen(gap, detail));

        // The far mesh must not be empty and may have at most three tenths of the full mesh's
        // indices. Multiplying before dividing keeps the integer arithmetic from rounding 3 / 10
        // down to zero.
        Assert.InRange(far.triangles.Length, 1, full.triangles.Length * 3 / 10);
        Assert.True(far.triangles.Length < coarse.triangles.Length);
        foreach (var m in new[] { coarse, far })
        {
            // The reduced meshes must use the same set of bones as the full one, otherwise a limb
            // could stop following its bone when the detail changes.
            Assert.Equal(new HashSet<byte>(full.boneIndices), new HashSet<byte>(m.boneIndices));
            Assert.True(Vector3.Distance(full.bounds.min, m.bounds.min) < 0.05f && Vector3.Distance(full.bounds.max, m.bounds.max) < 0.05f,
                $"{m.name}: {m.bounds} against {full.bounds}");
        }
    }

    [Fact]
    public void Puppets_built_of_separate_parts_wear_the_one_skin_material_on_every_part()
    {
        // World builds with the default merged mesh, so this test sets up its own runtime to ask
        // for separate parts.
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameObject puppet = null!;
        rt.Scenes.LoadNow(new SceneDefinition(0, "t", _ => puppet = PuppetBuilder.Build(PuppetLook.Hero(), merged: false)));
        var skin = PuppetBuilder.Skin(puppet)!;
        Assert.True(skin.Parts.Count >= 20);
        Assert.False(skin.IsSkinned);
        // The texture is changed after the build, so the parts pass only if they draw with the
        // shared material itself and not with a copy taken earlier. Assert.Same also needs
        // HeroSkin(2) to return the same texture object on each call.
        skin.sharedMaterial!.mainTexture = PuppetBuilder.HeroSkin(2);
        foreach (var part in skin.Parts) Assert.Same(PuppetBuilder.HeroSkin(2), part.DrawMaterial.mainTexture);
        rt.Shutdown();
    }

    [Theory]
    [InlineData(0.15f, PuppetClips.WalkSpeed)]
    [InlineData(1f, PuppetClips.RunSpeed)]
    [InlineData(2f, PuppetClips.SprintSpeed)]
    public void Speed_chooses_walk_run_or_sprint_and_its_root_motion_sets_the_ground_speed(float speed, float unitsPerSecond)
    {
        using var w = new World(PuppetLook.Hero(), PuppetControllers.Hero(), rootMotion: true);
        w.Anim.SetFloat("Speed", speed);
        // Lets the blend into the gait settle first, so that the slower start does not pull down
        // the average measured over the next two seconds.
        w.Seconds(0.5f);
        var start = w.Puppet.transform.position;
        w.Seconds(2f);
        var moved = w.Puppet.transform.position - start;
        Assert.InRange(moved.Z / 2f, unitsPerSecond * 0.98f, unitsPerSecond * 1.02f);
        // Compared exactly: root motion on the ground must not lift or sink the puppet at all.
        Assert.Equal(0f, moved.Y);
    }

    [Fact]
    public void Punch_kick_and_jump_call_their_event_methods_once_in_order_and_return_to_locomotion()
    {
        using var w = new World(PuppetLook.Hero(), PuppetControllers.Hero());
        w.Seconds(0.3f);
        w.Anim.SetTrigger("Punch");
        w.Seconds(1.2f);
        Assert.Equal(new[] { "PunchPlayer", "PlayerPunch", "PunchPlayerfalse" }, w.Ears.Heard);
        Assert.True(w.In("Locomotion"));
        w.Ears.Heard.Clear();
        w.Anim.SetTrigger("Kick");
        // Stops in the middle of the kick to see the state itself; the next wait runs it out.
        w.Seconds(0.4f);
        Assert.True(w.In("Kick"));
        w.Seconds(1f);
        Assert.Equal(new[] { "KickPlayer", "KickPlayerfalse" }, w.Ears.Heard);
        Assert.True(w.In("Locomotion"));
        w.Ears.Heard.Clear();
        w.Anim.SetBool("Jump", true);
        w.Seconds(0.3f);
        w.Anim.SetBool("Jump", false);
        // Clearing Grounded after the jump keeps the puppet in the air, so it goes on to Fall and
        // stays there until Grounded is set again.
        w.Anim.SetBool("Grounded", false);
        w.Seconds(0.5f);
        Assert.True(w.In("Fall"));
        w.Anim.SetBool("Grounded", true);
        w.Seconds(1f);
        Assert.True(w.In("Locomotion"));
        // Jump stayed true for 18 ticks, yet the sound event may come only once.
        Assert.Equal(new[] { "JumpSoundP" }, w.Ears.Heard);
    }

    [Fact]
    public void StartFly_takes_off_into_flight_and_out_of_it_by_the_Fly_bool_and_death_lies_down_for_good()
    {
        using var w = new World(PuppetLook.Hero(), PuppetControllers.Hero());
        w.Seconds(0.2f);
        // The same StartFly trigger both enters and leaves flight, and the Fly bool tells which.
        // It is therefore set before the trigger, with no tick between them.
        w.Anim.SetBool("Fly", true);
        w.Anim.SetTrigger("StartFly");
        w.Anim.SetBool("Grounded", false);
        w.Seconds(0.2f);
        Assert.True(w.In("StartFly"));
        w.Seconds(1f);
        Assert.True(w.In("Flying"));
        w.Anim.SetBool("Fly", false);
        w.Anim.SetTrigger("StartFly");
        w.Seconds(0.5f);
        Assert.True(w.In("Fall"));
        w.Anim.SetTrigger("Death");
        w.Seconds(2f);
        // A later Hit must not wake the body: Death has no way out, even by a trigger that is
        // otherwise answered.
        w.Anim.SetTrigger("Hit");
        w.Seconds(1f);
        Assert.True(w.In("Death"));
        var hips = w.Puppet.transform.FindDeep("Hips")!;
        Assert.True(hips.position.Y < 0.3f, $"hips at {hips.position.Y}");
        // A dot product under 0.1 puts the hips' up axis within about 6 degrees of the horizontal;
        // Abs accepts a fall on the back or the face.
        Assert.True(MathF.Abs(Vector3.Dot(hips.up, Vector3.UnitY)) < 0.1f, "the body lies flat");
    }

    [Fact]
    public void A_fighter_runs_strikes_with_its_attack_events_and_reacts_to_hits()
    {
        using var w = new World(PuppetLook.Gangster(), PuppetControllers.Fighter());
        w.Anim.SetBool("Run", true);
        w.Seconds(0.5f);
        Assert.True(w.In("Run"));
        w.Anim.SetBool("Run", false);
        w.Anim.SetBool("KickPunch", true);
        w.Seconds(3.2f); // two passes of the strike
        Assert.True(w.In("KickPunch"));
        Assert.Equal(new[] { "FncAttack(True)", "FncAttack(False)", "FncAttack(True)", "FncAttack(False)", "FncAttack(True)", "FncAttack(False)", "FncAttack(True)", "FncAttack(False)" }, w.Ears.Heard);
        // Cleared before the hit, so that the reaction ends in Idle and not in another strike.
        w.Anim.SetBool("KickPunch", false);
        w.Anim.SetTrigger("Hit");
        w.Seconds(0.2f);
        Assert.True(w.In("Hit"));
        w.Seconds(1f);
        Assert.True(w.In("Idle"));
        Assert.DoesNotContain(w.Rt.LogLines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("gangster")]
    [InlineData("boss")]
    [InlineData("civilian")]
    public void A_crowd_puppets_fixed_culling_box_holds_its_posed_body_in_every_move_it_makes(string who)
    {
        // The "gangster" case takes the default arm and gets the female body, while "boss" starts
        // from the male one and is enlarged below.
        var look = who switch
        {
            "civilian" => PuppetLook.Civilian(3),
            "boss" => PuppetLook.Gangster(),
            _ => PuppetLook.Gangster(male: false),
        };
        // Must come before World builds the puppet, because both the body and the crowd box are
        // sized from this look.
        if (who == "boss") { look.height = 2.1f; look.build = 1.3f; look.bulk = 1.3f; }
        using var w = new World(look, who == "civilian" ? PuppetControllers.Civilian() : PuppetControllers.Fighter());
        PuppetBuilder.UseCrowdBounds(w.Puppet, look.height);
        var skin = PuppetBuilder.Skin(w.Puppet)!;
        // Moved off the origin and turned by 70 degrees, so a box that ignored the puppet's
        // position or rotation would fail.
        w.Puppet.transform.SetPositionAndRotation(new Vector3(5f, 1f, -3f), Quaternion.Euler(0f, 70f, 0f));
        // Checks every tick and not just the end pose, since a limb may leave the box only in
        // mid-swing.
        void Hold(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                w.Rt.Tick(1f / 60f);
                var box = skin.bounds;
                // Switching the flag off makes bounds report the posed body instead of the fixed
                // box. It has to go back on before the next tick, or the next reading would
                // compare the posed box with itself.
                skin.useLocalBounds = false;
                var posed = skin.bounds;
                skin.useLocalBounds = true;
                // The box holds the body if taking the larger maximum and the smaller minimum
                // leaves the box's corners unchanged. With a box top of 2.0, a posed top of 1.9
                // passes and 2.1 fails; touching counts as inside.
                Assert.True(Vector3.Max(posed.max, box.max) == box.max && Vector3.Min(posed.min, box.min) == box.min,
                    $"{who} at {w.Rt.TimeState.time:F2} s: posed {posed.min}..{posed.max} outside the box {box.min}..{box.max}");
            }
        }
        // The civilian is only left to play what its controller does by itself; the parameters
        // below belong to the fighter.
        if (who == "civilian") { Hold(3f); return; }
        w.Anim.SetBool("Run", true);
        Hold(1f);
        w.Anim.SetBool("Run", false);
        w.Anim.SetBool("KickPunch", true);
        Hold(2f);
        w.Anim.SetTrigger("Hit");
        Hold(1f);
        w.Anim.SetBool("KickPunch", false);
        w.Anim.SetTrigger("Death");
        Hold(3f);
        // Makes sure the last three seconds really tested the fallen pose, which reaches furthest
        // from the upright one.
        Assert.True(w.In("Death"));
    }
}
