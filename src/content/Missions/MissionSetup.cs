/*
 * Fills in the references between objects of a level scene; the levels, hero and interface must
 * already exist. Wire is the entry point: it builds the mission panels first, since both the bags
 * and the river take references from them, then places the finders and sets up river, pointer and
 * briefing. Run it once per scene, as another call would build a second set of panels and another
 * splash.
 */
namespace TarvelHero.Content;

/// <summary>
/// Joins the levels' mission objects to the rest of the level scene once the hero and the interface exist: the
/// finders go onto the hero, the bag's thank-you goes to its card, the river learns to drown, the briefing types.
/// </summary>
public static class MissionSetup
{
    internal static void Wire(LevelWorld world, HeroRefs hero, LevelHud hud)
    {
        var panels = MissionHud.Build(hud.Root);
        AttachFinders(world.LevelRoots, hero.Player);
        foreach (var root in world.LevelRoots)
        {
            // The true argument takes in inactive objects: MissionTemplates.Bag builds its bag
            // switched off, so a plain search would miss it. The bags of all levels share the one
            // card.
            foreach (var bag in root.GetComponentsInChildren<BombDefuseScr>(true))
            {
                bag.Bg = panels.Bg;
                bag.bombtext = panels.bombtext;
            }
        }
        WireWater(world, hud, panels);

        AddPointer(hud, hero);

        var typer = hud.DiscriptionText.gameObject.AddComponent<Type_Writer>();
        typer.PlayButton = hud.Desok;
        hud.DiscriptionText.raycastTarget = true;   // a click on the text shows it all
    }

    /// <summary>Moves every level's finders onto the hero's body; each stays on only while its level's root is.</summary>
    public static void AttachFinders(IEnumerable<GameObject> roots, GameObject hero)
    {
        foreach (var root in roots)
        {
            if (root.GetComponent<LevelAttachment>() is not { } attach) continue;
            foreach (var part in attach.parts)
            {
                // Once moved, the finder no longer follows its root's active state through the
                // hierarchy; LevelAttachment still holds it in parts and switches it from there.
                // Its local scale is kept.
                part.transform.SetParent(hero.transform, false);
                part.transform.localPosition = Vector3.Zero;
                part.transform.localRotation = Quaternion.Identity;
            }
        }
    }

    private static void AddPointer(LevelHud hud, HeroRefs hero)
    {
        var panel = hud.GamePnl.transform;
        var pointer = hud.GamePnl.AddComponent<ObjectivePointer>();
        pointer.view = hero.Camera;
        pointer.player = hero.Player.transform;
        pointer.area = hud.GamePnl.GetComponent<RectTransform>()!;
        var arrow = UiFactory.Image(panel, "ObjectiveArrow", SpriteFactory.Arrow(ArrowDirection.Right), HudStyle.Accent, new Vector2(56f, 56f));
        arrow.rectTransform.Place(HudStyle.Centre, Vector2.Zero, new Vector2(56f, 56f));
        arrow.raycastTarget = false;
        var ring = UiFactory.Image(panel, "ObjectiveRing", SpriteFactory.Ring(128, 8), HudStyle.Accent, new Vector2(64f, 64f));
        ring.rectTransform.Place(HudStyle.Centre, Vector2.Zero, new Vector2(64f, 64f));
        ring.raycastTarget = false;
        var label = UiFactory.Text(panel, "ObjectiveDistance", "", 20, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(120f, 28f));
        label.rectTransform.Place(HudStyle.Centre, Vector2.Zero, new Vector2(120f, 28f));
        pointer.arrow = arrow.rectTransform;
        pointer.ring = ring.rectTransform;
        pointer.distance = label;

    }

    private static void WireWater(LevelWorld world, LevelHud hud, MissionHud panels)
    {
        var waterObject = world.City.Water;
        var water = waterObject.AddComponent<Water>();
        water.Warning = panels.DrownWarning;

        var splash = Primitives.CreateObject(PrimitiveType.Sphere, "Splash", MissionLook.Glow(new Color(0.85f, 0.95f, 1f)));
        splash.transform.SetParent(waterObject.transform, false);
        // A world position, set after parenting, so the splash sits at the river's surface height
        // wherever the water object's own origin lies.
        splash.transform.position = new Vector3(0f, world.Layout.River.SurfaceY, 0f);
        var grow = splash.AddComponent<BlastGrow>();
        // BlastGrow eases out: at 0.3 s, half the duration, the scale is 6 * (1 - 0.25) = 4.5, and
        // at 0.6 s it reaches 6 and the object switches itself off. Activating it again restarts
        // the growth.
        grow.size = 6f;
        grow.duration = 0.6f;
        splash.SetActive(false);
        water.Splash = splash;

        var source = waterObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = MissionSounds.Drowning;
        water.DrownSource = source;
        water.SplashSound = MissionSounds.Splash;

        var pulse = hud.sliderH.transform.parent!.gameObject.AddComponent<HudPulse>();
        pulse.amplitude = 0.08f;
        pulse.speed = 9f;
        pulse.enabled = false;
        water.HealthPulse = pulse;
    }
}
