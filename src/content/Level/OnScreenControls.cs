namespace TarvelHero.Content;

/// <summary>
/// Builds the on-screen controls every scene with the hero uses: round buttons in the bottom-right corner, the
/// movement stick at the bottom left and the camera touch pad over the right half. Object names are the names
/// scripts click.
/// </summary>
public static class OnScreenControls
{
    private static readonly Color RingColor = new(1f, 1f, 1f, 0.55f);
    private static readonly Color KnobColor = new(1f, 1f, 1f, 0.75f);

    /// <summary>The hero's five action buttons, as every scene with the hero places them.</summary>
    public readonly record struct Actions(GameObject Jump, GameObject Punch, GameObject Kick, GameObject Run, GameObject Fly);

    /// <summary>Jump, punch, kick, run and fly at the bottom right: punch and kick deliver their key codes.</summary>
    public static Actions ActionButtons(Transform parent) => new(
        Button(parent, "Jump", "JUMP", "Jump", new Vector2(-40f, 40f), 130f, new Color(0.16f, 0.48f, 0.95f, 0.8f)),
        Button(parent, "Punch", "PUNCH", "P", new Vector2(-190f, 44f), 100f, new Color(0.90f, 0.30f, 0.25f, 0.8f), deliversKey: true),
        Button(parent, "Kick", "KICK", "K", new Vector2(-60f, 190f), 100f, new Color(0.95f, 0.55f, 0.15f, 0.8f), deliversKey: true),
        Button(parent, "Run", "RUN", "Run", new Vector2(-310f, 44f), 90f, new Color(0.20f, 0.70f, 0.45f, 0.8f)),
        Button(parent, "Fly", "FLY", "Fly", new Vector2(-190f, 170f), 90f, new Color(0.55f, 0.35f, 0.90f, 0.8f)));

    /// <summary>A round control that feeds the named button, or delivers the key code of that name when <paramref name="deliversKey"/> is set.</summary>
    public static GameObject Button(Transform parent, string name, string label, string controlName, Vector2 pos, float diameter, Color tint, bool deliversKey = false)
    {
        var face = Face(parent, name, label, pos, diameter, tint, Color.white, ring: true).gameObject;
        var c = face.AddComponent<OnScreenButton>();
        c.controlName = controlName;
        c.deliversKey = deliversKey;
        return face;
    }

    /// <summary>A round face with a centred label and no input of its own: the caller wires what a press does.</summary>
    public static Image Face(Transform parent, string name, string label, Vector2 pos, float diameter, Color tint, Color labelColor, bool ring = false)
    {
        var size = new Vector2(diameter, diameter);
        var img = UiFactory.Image(parent, name, SpriteFactory.Circle(128), tint, size);
        img.rectTransform.Place(HudStyle.BottomRight, pos, size);
        if (ring)
        {
            var r = UiFactory.Image(img.transform, "Ring", SpriteFactory.Ring(128, 6), RingColor);
            r.rectTransform.Stretch();
            r.raycastTarget = false;
        }
        // The big jump control reads from further away: a larger label.
        var t = UiFactory.Text(img.transform, "Label", label, diameter > 110f ? 22 : 17, labelColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Stretch();
        return img;
    }

    /// <summary>The movement stick ("Joystick" with its "Knob") at the bottom left.</summary>
    public static OnScreenJoystick Joystick(Transform parent, Color fill)
    {
        var stickBase = UiFactory.Image(parent, "Joystick", SpriteFactory.Circle(128), fill, new Vector2(200f, 200f));
        stickBase.rectTransform.Place(HudStyle.BottomLeft, new Vector2(48f, 48f), new Vector2(200f, 200f));
        var knob = UiFactory.Image(stickBase.transform, "Knob", SpriteFactory.Circle(128), KnobColor, new Vector2(84f, 84f));
        knob.raycastTarget = false;
        var stick = stickBase.gameObject.AddComponent<OnScreenJoystick>();
        stick.handle = knob.rectTransform;
        return stick;
    }

    /// <summary>
    /// The invisible camera pad over the right half, below the top bar. It goes first among its siblings so the
    /// buttons drawn over it take their taps.
    /// </summary>
    public static OnScreenTouchPad TouchPad(Transform parent)
    {
        var pad = UiFactory.Image(parent, "TouchPad", null, new Color(1f, 1f, 1f, 0f), new Vector2(640f, 720f));
        pad.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        pad.rectTransform.anchorMax = new Vector2(1f, 0.7f);
        pad.rectTransform.sizeDelta = Vector2.Zero;
        pad.transform.SetAsFirstSibling();
        return pad.gameObject.AddComponent<OnScreenTouchPad>();
    }
}
