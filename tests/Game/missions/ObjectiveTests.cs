/*
 * Checks the mission objectives and the typed briefing. For the bomb and rescue chains, helpers or
 * the test itself build the scene objects, and MissionRig.Enter sends a collider into a trigger
 * and runs one frame so that destruction takes effect. Score rises by 30 per paid event and also
 * tells the bomb which event it is, so the order of calls matters. Briefing tests use LevelFixture
 * alone and advance Type_Writer with small, fixed frame times.
 */
namespace TarvelHero.Game.Tests;

public class ObjectiveTests
{
    /// <summary>
    /// Holds references to the parts of one bomb scene, so a test can still check objects after
    /// they have been hidden or destroyed.
    /// </summary>
    private sealed class Bomb
    {
        public BombScr Finder = null!;
        public GameObject BombObject = null!, Bag = null!, BagMarker = null!, Blast = null!, Idle = null!, Panel = null!;
        public BombDefuseScr Defuse = null!;
        public Text Label = null!;
        public GameObject BombIcon = null!;
    }

    private static Bomb Level1Bomb(MissionRig r)
    {
        var b = new Bomb();
        b.BombObject = MissionRig.Plain("Bomb", true, r.Root);
        b.BombObject.tag = "Bomb";
        b.BombObject.AddComponent<SphereCollider>().isTrigger = true;
        // The bomb's map item with the icon it would have put on the map.
        b.BombIcon = new GameObject("BombIcon");
        // No minimap runs here, so the icon is handed to the item directly; the bomb must then
        // hide it when it goes off.
        b.BombObject.AddComponent<Km_MiniMapItems>().cacheItem = b.BombIcon;
        b.Idle = MissionRig.Plain("BombIdle", true, r.Root);
        b.Blast = MissionRig.Plain("BombBlast", false, r.Root);
        b.BagMarker = MissionRig.Plain("BagMarker", false, r.Root);
        // The bag starts inactive, as do its marker and the blast, so seeing them active later
        // proves that the bomb revealed them.
        b.Defuse = r.Trigger<BombDefuseScr>("BombBag", new Vector3(30f, 1f, 0f), active: false);
        b.Bag = b.Defuse.gameObject;
        b.Panel = MissionRig.Plain("Bg", false);
        b.Label = new GameObject("bombtext").AddComponent<Text>();
        b.Defuse.Bg = b.Panel;
        b.Defuse.bombtext = b.Label;
        b.Defuse.Bombdefuse = b.BagMarker;
        // The finder sits on the hero and reacts to the bomb's collider; the bag works the other
        // way round and reacts to the hero's.
        b.Finder = MissionRig.Plain("BombFinder", true, r.F.Player).AddComponent<BombScr>();
        b.Finder.BombBlast = b.Blast;
        b.Finder.bombParticle = b.Idle;
        b.Finder.BagBumb = b.Bag;
        b.Finder.bumbDres = b.BagMarker;
        // One frame lets the new components start before a trigger is sent to them.
        r.F.Frames(1);
        return b;
    }

    [Fact]
    public void Level_1_bomb_reveals_the_bag_and_the_bag_defuses_it_and_wins()
    {
        using var r = new MissionRig(1);
        var b = Level1Bomb(r);
        // The hero's own collider lacks the bomb tag, so no score is paid and the bomb stays.
        r.Enter(b.Finder, r.HeroCollider);                       // only the bomb's tag counts
        Assert.Equal(0, GamePlayManager.Score);
        r.Enter(b.Finder, b.BombObject.GetComponent<Collider>()!);
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(b.Bag.activeSelf && b.BagMarker.activeSelf && b.Blast.activeSelf);
        Assert.False(b.Idle.activeSelf);
        // Destroyed objects compare equal to null although the field still holds the reference,
        // which is why these checks use == and not Assert.Null.
        Assert.True(b.BombObject == null);
        Assert.False(b.BombIcon.activeSelf);                     // its icon left the map

        // The second half of the chain pays another 30, for 60 in all, and winning level 1 raises
        // the unlocked level to 2.
        r.Enter(b.Defuse, r.HeroCollider);
        Assert.Equal(60, GamePlayManager.Score);
        Assert.Equal("Thank You Tarvel You Are A real Hero", b.Label.text);
        Assert.True(b.Panel.activeSelf);
        Assert.False(b.BagMarker.activeSelf);
        Assert.True(b.Bag == null);
        Assert.Equal(2, r.F.Int(ProgressKeys.UnlockedLevels));   // won
    }

    [Theory]
    [InlineData(1, 30, false)]   // an event before the bomb: no bag, the bomb itself wins
    [InlineData(3, 0, false)]    // another level: the bomb pays and blasts, no bag
    public void The_bomb_reveals_the_bag_only_as_level_1s_first_event(int level, int before, bool bag)
    {
        using var r = new MissionRig(level);
        var b = Level1Bomb(r);
        // Writing the score stands for an earlier paid event: with 30 already there, level 1 skips
        // the bag and wins on the bomb.
        GamePlayManager.Score = before;
        r.Enter(b.Finder, b.BombObject.GetComponent<Collider>()!);
        Assert.Equal(before + 30, GamePlayManager.Score);
        Assert.Equal(bag, b.Bag.activeSelf);
        Assert.True(b.Blast.activeSelf);
        if (level == 1) Assert.Equal(2, r.F.Int(ProgressKeys.UnlockedLevels));
    }

    /// <summary>
    /// The three drop points share one parent, so hiding that parent at the start and after a
    /// delivery closes them together.
    /// </summary>
    [Fact]
    public void Rescue_chain_hides_the_hospitals_until_the_pick_up_and_one_delivery_closes_them_all()
    {
        using var r = new MissionRig(17);
        var hospitals = MissionRig.Plain("Hospitals", true, r.Root);
        var drops = new HospitalLevel[3];
        var injured = MissionRig.Plain("Injured", false, r.F.Player);
        var enemy = MissionRig.Plain("Enemy", false, r.Root);
        var next = MissionRig.Plain("DroDes", false, r.Root);
        var pickDes = MissionRig.Plain("PickDes", false, r.Root);
        var fire = MissionRig.Plain("Fire", true, r.Root);
        for (int i = 0; i < 3; i++)
        {
            // Placed under the shared parent while it is still active; the finder hides the parent
            // when it starts.
            drops[i] = r.Trigger<HospitalLevel>($"Drop{i}", new Vector3(100f * i, 1f, 0f), hospitals);
            drops[i].hospital = hospitals;
            drops[i].Injured = injured;
            drops[i].Enemy = enemy;
            drops[i].DroDes = next;
        }
        var finder = MissionRig.Plain("RescueFinder", true, r.F.Player).AddComponent<RescueManager>();
        finder.hospital = hospitals;
        finder.hospital2 = drops[1].gameObject;
        finder.hospital3 = drops[2].gameObject;
        finder.Injured = injured;
        finder.PickDes = pickDes;
        finder.particle17 = fire;
        // The frame in which the finder starts and hides the hospitals; without it they would
        // still be active in the check below.
        r.F.Frames(1);
        Assert.False(hospitals.activeSelf);

        var citizens = new Collider[2];
        for (int i = 0; i < 2; i++)
        {
            var c = MissionRig.Plain($"Citizen{i}", true, r.Root);
            c.tag = "Rescue";
            citizens[i] = c.AddComponent<SphereCollider>();
            citizens[i].isTrigger = true;
        }
        r.Enter(finder, r.HeroCollider);
        Assert.Equal(0, GamePlayManager.Score);
        r.Enter(finder, citizens[0]);
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(hospitals.activeSelf && injured.activeSelf && pickDes.activeSelf);
        Assert.False(fire.activeSelf);
        // The first citizen has already set up the delivery, so this one is removed without a
        // second payment.
        r.Enter(finder, citizens[1]);                             // a second citizen pays nothing but goes too
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(citizens[1].gameObject == null);

        // The arms collider is a child object without the hero's tag. Accepting it would let one
        // arrival count through more than one collider.
        r.Enter(drops[1], r.HeroArms);                           // only the tagged hero delivers
        Assert.Equal(30, GamePlayManager.Score);
        // Any of the three drops would do; the middle one shows that the chain does not depend on
        // the first.
        r.Enter(drops[1], r.HeroCollider);
        Assert.Equal(60, GamePlayManager.Score);
        Assert.True(enemy.activeSelf && next.activeSelf);
        Assert.False(hospitals.activeSelf);
        Assert.False(injured.activeSelf);
        Assert.True(drops[1].gameObject == null);
    }

    /// <summary>
    /// The text is set before Type_Writer is added, so the writer finds the full briefing on the
    /// label it is about to type into.
    /// </summary>
    private static (Type_Writer writer, Button button, Text label) Briefing(LevelFixture f, string text)
    {
        var label = new GameObject("DiscriptionText").AddComponent<Text>();
        label.text = text;
        var button = new GameObject("Desok").AddComponent<Button>();
        int pressed = 0;
        button.onClick.AddListener(() => pressed++);
        var writer = label.gameObject.AddComponent<Type_Writer>();
        writer.PlayButton = button;
        return (writer, button, label);
    }

    /// <summary>
    /// The first character shows at time zero, so the count is the elapsed time divided by 0.05,
    /// rounded down, plus 1: at 0.22 s that is 4 + 1 = 5. The ninth appears at 0.40 s, and the
    /// button follows at 9 × 0.05 = 0.45 s.
    /// </summary>
    [Fact]
    public void The_briefing_types_a_character_every_0_05_s_and_the_button_waits_for_the_last()
    {
        using var f = new LevelFixture(5);
        var (_, button, label) = Briefing(f, "Hero, go!");        // 9 characters: 0.45 s
        f.Frames(1, 0.01f);
        Assert.False(button.interactable);
        Assert.Equal("H", label.text);
        f.Frames(22, 0.01f);                                     // 0.22 s in: five characters
        Assert.Equal("Hero,", label.text);
        // The probe must report the typed part, the same as the label, and not the full text.
        Assert.Equal("Hero,", f.Rt.Probes.Read("DiscriptionText"));
        f.Frames(21, 0.01f);                                     // 0.43 s: all shown, not yet usable
        Assert.Equal("Hero, go!", label.text);
        Assert.False(button.interactable);
        Assert.Equal(false, f.Rt.Probes.Read("Desok.interactable"));
        f.Frames(4, 0.01f);                                      // 0.47 s
        Assert.True(button.interactable);
    }

    [Fact]
    public void Typing_the_briefing_allocates_nothing_in_its_frames()
    {
        using var f = new LevelFixture(5);
        var (_, _, label) = Briefing(f, "A long mission text that takes a while to type.");
        // Two frames of warm-up keep start-up allocations out of the measurement.
        f.Frames(2, 0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(100, 0.01f);                                    // a new character every five frames
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that typing really went on while the bytes were counted: 1.01 / 0.05 rounds
        // down to 20, plus 1 makes 21.
        Assert.Equal("A long mission text t", label.text);        // 1.01 s: 21 characters
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Space")]
    [InlineData("Return")]
    public void A_click_on_the_text_or_Space_or_Enter_shows_the_whole_briefing(string how)
    {
        using var f = new LevelFixture(5);
        var pad = new ScriptedInputSource();
        f.Rt.GetSystem<InputSystem>().AddSource(pad);
        var (writer, button, label) = Briefing(f, "A long mission text that takes a while to type.");
        // Three short frames leave the typing barely begun, so the full text afterwards can come
        // from nothing but the skip.
        f.Frames(3);
        // The click goes straight to the handler, which has to work without event data; the keys
        // go through the input system and are seen in the next frame.
        if (how == "click") writer.OnPointerClick(null!);
        else pad.PressKey(how == "Space" ? KeyCode.Space : KeyCode.Return);
        f.Frames(1);
        Assert.Equal("A long mission text that takes a while to type.", label.text);
        Assert.True(button.interactable);
        // Half a second more would be time for about ten characters, so a writer that kept typing
        // after the skip would cut the text short here.
        f.Frames(30);
        Assert.Equal("A long mission text that takes a while to type.", label.text);
    }
}
