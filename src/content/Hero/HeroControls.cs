using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>The hero's own on-screen controls, made inside the level's game panel.</summary>
public sealed class HeroControlRefs
{
    /// <summary>Shown while flying: the landing control (it delivers "Fly").</summary>
    public GameObject straitFlyButton = null!;
    /// <summary>Fires the rope on press and hides it after release, through the hero's <see cref="RopeKeys"/>.</summary>
    public GameObject RopeButton = null!;
    public GameObject AimButton = null!;
    public GameObject ShoulderButton = null!;
    public GameObject SprintButton = null!;
}

/// <summary>
/// Builds the controls the hero needs beyond the level's own (stick, pad, jump, run, kick, punch, fly):
/// aim and the shoulder switch, sprint, the rope and the landing control shown in flight.
/// </summary>
public static class HeroControls
{
    public static HeroControlRefs Build(Transform panel, HeroRefs hero)
    {
        var r = new HeroControlRefs
        {
            AimButton = OnScreenControls.Button(panel, "AimButton", "AIM", "Aim", new Vector2(-40f, 330f), 96f, new Color(0.25f, 0.75f, 0.85f, 0.8f)),
            ShoulderButton = OnScreenControls.Button(panel, "ShoulderButton", "SIDE", "Fire3", new Vector2(-150f, 350f), 70f, new Color(0.25f, 0.6f, 0.7f, 0.8f)),
            SprintButton = OnScreenControls.Button(panel, "SprintButton", "SPRINT", "Sprint", new Vector2(-420f, 44f), 90f, new Color(0.95f, 0.75f, 0.2f, 0.8f)),
            straitFlyButton = OnScreenControls.Button(panel, "straitFlyButton", "LAND", "Fly", new Vector2(-300f, 290f), 90f, new Color(0.55f, 0.35f, 0.90f, 0.8f)),
        };

        var rope = OnScreenControls.Face(panel, "RopeButton", "ROPE", new Vector2(-310f, 170f), 90f, new Color(0.9f, 0.9f, 0.95f, 0.8f), new Color(0.1f, 0.1f, 0.15f, 1f));
        var trigger = rope.gameObject.AddComponent<EventTrigger>();
        var keys = hero.RopeKeys;
        keys.control = rope.gameObject;
        trigger.onPointerDown.AddListener(_ => keys.Press());
        trigger.onPointerUp.AddListener(_ => keys.Release());
        r.RopeButton = rope.gameObject;
        return r;
    }
}
