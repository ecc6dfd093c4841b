namespace TarvelHero.Content;

/// <summary>
/// The map's interface animations: the level-name banner and the legend slide in with the full-screen map and out
/// with the corner map ("state" and "show": 1 in, 2 out), the hit flash blinks over the map, icons can breathe
/// ("Type": 1 a slow fade, 2 a quick pulse) and open their information bubble ("Open").
/// </summary>
internal static class MinimapClips
{
    public const float SlideSeconds = 0.35f, BubbleSeconds = 0.25f;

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

    /// <summary>A red blink over the map: up at once, gone within half a second of the clip (a third of a second at the map's flash speed).</summary>
    public static AnimatorController HitFlash()
    {
        var c = new AnimatorController("MapHitFlash");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("MapHitIdle", 0.1f).Alpha("", 0f, 0f));
        var hit = layer.AddState("HitEffect", new AnimationClip("MapHit", 0.5f).Alpha("", 0f, 0f).Alpha("", 0.06f, 0.6f).Alpha("", 0.5f, 0f));
        var back = hit.AddTransition(idle, hasExitTime: true, exitTime: 1f, duration: 0f);
        return c;
    }

    /// <summary>The icons' looping effects, chosen by "Type".</summary>
    public static readonly AnimatorController IconLoop = BuildIconLoop(bubble: false);

    /// <summary>The same with the information bubble's layer, for icons that have a bubble to animate.</summary>
    public static readonly AnimatorController IconLoopWithBubble = BuildIconLoop(bubble: true);

    private static AnimatorController BuildIconLoop(bool bubble)
    {
        var c = new AnimatorController(bubble ? "MapIconLoopBubble" : "MapIconLoop");
        c.AddParameter("Type", AnimatorControllerParameterType.Int);
        c.AddParameter("Open", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var fade = layer.AddState("Fade", new AnimationClip("IconFade", 1.6f, loop: true).Alpha("", 0f, 1f).Alpha("", 0.8f, 0.35f).Alpha("", 1.6f, 1f));
        var pulse = layer.AddState("Pulse", new AnimationClip("IconPulse", 0.6f, loop: true).Alpha("", 0f, 1f).Alpha("", 0.3f, 0.5f).Alpha("", 0.6f, 1f));
        idle.AddTransition(fade, duration: 0f).When("Type", AnimatorConditionMode.Equals, 1);
        idle.AddTransition(pulse, duration: 0f).When("Type", AnimatorConditionMode.Equals, 2);
        if (!bubble) return c;
        // The information bubble, on its own layer so it opens over any loop: it pops up from the icon and fades out.
        var info = c.AddLayer("Info");
        var closed = info.AddState("Closed", new AnimationClip("BubbleClosed", 0.1f)
            .Alpha(MapIcons.BubbleName, 0f, 0f).Scale(MapIcons.BubbleName, 0f, new Vector3(0.6f, 0.6f, 1f)));
        var opened = info.AddState("Opened", new AnimationClip("BubbleOpen", BubbleSeconds)
            .Alpha(MapIcons.BubbleName, 0f, 0f).Alpha(MapIcons.BubbleName, BubbleSeconds * 0.6f, 1f)
            .Scale(MapIcons.BubbleName, 0f, new Vector3(0.6f, 0.6f, 1f))
            .Scale(MapIcons.BubbleName, BubbleSeconds * 0.7f, new Vector3(1.08f, 1.08f, 1f))
            .Scale(MapIcons.BubbleName, BubbleSeconds, Vector3.One));
        closed.AddTransition(opened, duration: 0f).When("Open", AnimatorConditionMode.If, 0f);
        opened.AddTransition(closed, duration: 0.12f).When("Open", AnimatorConditionMode.IfNot, 0f);
        return c;
    }
}
