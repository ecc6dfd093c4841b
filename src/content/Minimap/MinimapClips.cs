namespace TarvelHero.Content;

/// <summary>
/// The map's interface animations: the level-name banner and the legend slide in with the full-screen map and out
/// with the corner map ("state" and "show": 1 in, 2 out), the hit flash blinks over the map, and icons can breathe
/// ("Type": 1 a slow fade, 2 a quick pulse).
/// </summary>
internal static class MinimapClips
{
    public const float SlideSeconds = 0.35f;

    /// <summary>A panel that slides between a hidden and a shown anchored position, fading with it.</summary>
    public static AnimatorController Slide(string name, string parameter, Vector2 hidden, Vector2 shown)
    {
        var c = new AnimatorController(name);
        c.AddParameter(parameter, AnimatorControllerParameterType.Int);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        var show = layer.AddState("Show", new AnimationClip(name + "In", SlideSeconds)
            .AnchoredPosition("", 0f, hidden).AnchoredPosition("", SlideSeconds, shown)
            .Alpha("", 0f, 0f).Alpha("", SlideSeconds, 1f));
        var hide = layer.AddState("Hide", new AnimationClip(name + "Out", SlideSeconds)
            .AnchoredPosition("", 0f, shown).AnchoredPosition("", SlideSeconds, hidden)
            .Alpha("", 0f, 1f).Alpha("", SlideSeconds, 0f));
        var toShow = layer.AddAnyStateTransition(show, 0f).When(parameter, AnimatorConditionMode.Equals, 1);
        toShow.canTransitionToSelf = false;
        var toHide = layer.AddAnyStateTransition(hide, 0f).When(parameter, AnimatorConditionMode.Equals, 2);
        toHide.canTransitionToSelf = false;
        return c;
    }

    /// <summary>A red blink over the map: up in a tenth of a second, gone after about half a second more.</summary>
    public static AnimatorController HitFlash()
    {
        var c = new AnimatorController("MapHitFlash");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("MapHitIdle", 0.1f).Alpha("", 0f, 0f));
        var hit = layer.AddState("HitEffect", new AnimationClip("MapHit", 0.7f).Alpha("", 0f, 0f).Alpha("", 0.1f, 0.75f).Alpha("", 0.7f, 0f));
        var back = hit.AddTransition(idle, hasExitTime: true, exitTime: 1f, duration: 0f);
        return c;
    }

    /// <summary>The icons' looping effects, chosen by "Type".</summary>
    public static readonly AnimatorController IconLoop = BuildIconLoop();

    private static AnimatorController BuildIconLoop()
    {
        var c = new AnimatorController("MapIconLoop");
        c.AddParameter("Type", AnimatorControllerParameterType.Int);
        c.AddParameter("Open", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var fade = layer.AddState("Fade", new AnimationClip("IconFade", 1.6f, loop: true).Alpha("", 0f, 1f).Alpha("", 0.8f, 0.35f).Alpha("", 1.6f, 1f));
        var pulse = layer.AddState("Pulse", new AnimationClip("IconPulse", 0.6f, loop: true).Alpha("", 0f, 1f).Alpha("", 0.3f, 0.5f).Alpha("", 0.6f, 1f));
        idle.AddTransition(fade, duration: 0f).When("Type", AnimatorConditionMode.Equals, 1);
        idle.AddTransition(pulse, duration: 0f).When("Type", AnimatorConditionMode.Equals, 2);
        return c;
    }
}
