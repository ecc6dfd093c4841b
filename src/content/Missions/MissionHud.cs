/*
 * Builds two panels under the level canvas and hands back references to the parts that other
 * objects need. Both are left inactive, so neither shows until code holding its reference switches
 * it on. MissionSetup.Wire calls Build and passes the card and its text to the levels' bags, and
 * the warning to the river.
 */
namespace TarvelHero.Content;

/// <summary>The mission panels of the level interface: the bomb's thank-you card and the drowning warning.</summary>
internal sealed class MissionHud
{
    public GameObject Bg = null!, DrownWarning = null!;
    public Text bombtext = null!;

    public static MissionHud Build(Transform canvas)
    {
        var h = new MissionHud();
        var bg = UiFactory.Image(canvas, "Bg", SpriteFactory.RoundedRect(18), HudStyle.Card, new Vector2(640f, 120f));
        bg.rectTransform.Place(HudStyle.Centre, new Vector2(0f, 150f), new Vector2(640f, 120f));
        bg.raycastTarget = false;
        // Starts empty, and reaches each BombDefuseScr through MissionSetup.Wire. Centred at 600
        // by 100 in the 640 by 120 card, it leaves a margin of 20 at the sides and 10 above and
        // below.
        h.bombtext = UiFactory.Text(bg.transform, "bombtext", "", 32, HudStyle.Good, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(600f, 100f));
        h.bombtext.rectTransform.Place(HudStyle.Centre, Vector2.Zero, new Vector2(600f, 100f));
        h.Bg = bg.gameObject;
        h.Bg.SetActive(false);

        var warn = UiFactory.Image(canvas, "DrownWarning", SpriteFactory.RoundedRect(18), new Color(0.55f, 0.05f, 0.06f, 0.92f), new Vector2(620f, 84f));
        warn.rectTransform.Place(HudStyle.Top, new Vector2(0f, -150f), new Vector2(620f, 84f));
        warn.raycastTarget = false;
        var title = UiFactory.Text(warn.transform, "DrownTitle", "YOU ARE DROWNING!", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(600f, 40f));
        title.rectTransform.Place(HudStyle.Top, new Vector2(0f, -6f), new Vector2(600f, 40f));
        var line = UiFactory.Text(warn.transform, "DrownText", "The river drains your health until the run ends", 20, HudStyle.Muted, TextAnchor.MiddleCenter, FontStyle.Normal, new Vector2(600f, 30f));
        line.rectTransform.Place(HudStyle.Bottom, new Vector2(0f, 8f), new Vector2(600f, 30f));
        warn.gameObject.AddComponent<HudPulse>().amplitude = 0.05f;
        h.DrownWarning = warn.gameObject;
        h.DrownWarning.SetActive(false);
        return h;
    }
}
