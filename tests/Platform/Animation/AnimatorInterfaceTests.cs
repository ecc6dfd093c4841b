/*
 * Checks that animation clips can drive interface properties as well as bones: anchored position,
 * size, tint and group opacity. One test builds a banner with a card inside and steps its animator
 * from an idle state without a clip, through a showing clip, into a hiding clip that animates
 * fewer properties. The integer parameter "state" moves it along, and values are read partway
 * through and after each stage.
 */
namespace TarvelHero.Platform.Tests;

public class AnimatorInterfaceTests
{
    [Fact]
    public void Clips_drive_anchored_position_size_colour_and_group_opacity_and_blend_them_in_a_cross_fade()
    {
        using var f = new Fixture();
        // An empty path binds to the animator's own object and "Card" to the child of that name.
        var shown = new AnimationClip("Show", 1f)
            .AnchoredPosition("", 0f, new Vector2(0f, -100f)).AnchoredPosition("", 1f, new Vector2(0f, 20f))
            .SizeDelta("Card", 0f, new Vector2(100f, 40f)).SizeDelta("Card", 1f, new Vector2(300f, 40f))
            .Tint("Card", 0f, Color.white).Tint("Card", 1f, new Color(1f, 0f, 0f, 1f))
            .Alpha("", 0f, 0f).Alpha("", 1f, 1f);
        var hidden = new AnimationClip("Hide", 1f).AnchoredPosition("", 0f, new Vector2(0f, -100f)).Alpha("", 0f, 0f);
        var c = new AnimatorController();
        c.AddParameter("state", AnimatorControllerParameterType.Int);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var show = layer.AddState("Show", shown);
        var hide = layer.AddState("Hide", hidden);
        idle.AddTransition(show, duration: 0f).When("state", AnimatorConditionMode.Equals, 1);
        show.AddTransition(hide, duration: 0.5f).When("state", AnimatorConditionMode.Equals, 2);

        RectTransform panel = null!, card = null!;
        CanvasGroup group = null!;
        Image image = null!;
        Animator a = null!;
        f.Load(_ =>
        {
            var go = new GameObject("Banner");
            panel = go.AddComponent<RectTransform>();
            // An unusual position, so an idle state that wrote a default would be noticed.
            panel.anchoredPosition = new Vector2(7f, 7f);
            group = go.AddComponent<CanvasGroup>();
            var child = new GameObject("Card");
            child.transform.SetParent(go.transform, false);
            card = child.AddComponent<RectTransform>();
            image = child.AddComponent<Image>();
            image.color = Color.white;
            a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = c;
        });

        f.Frames(5);   // the idle state animates nothing: the layout stays as built
        Assert.Equal(new Vector2(7f, 7f), panel.anchoredPosition);
        Assert.Equal(1f, group.alpha);

        a.SetInteger("state", 1);
        f.Frames(30);  // half of the one-second clip
        // Halfway from −100 to 20 is −40. One frame moves the panel 2 units, so the range allows a
        // frame either way; the checks below work alike around 200, 0.5 and 0.5.
        Assert.InRange(panel.anchoredPosition.Y, -42f, -38f);
        Assert.InRange(card.sizeDelta.X, 195f, 205f);
        Assert.InRange(group.alpha, 0.48f, 0.52f);
        Assert.InRange(image.color.g, 0.48f, 0.52f);   // white towards red
        // 70 frames in all run past the one-second clip, which then holds its last keys.
        f.Frames(40);
        Assert.Equal(new Vector2(0f, 20f), panel.anchoredPosition);
        Assert.Equal(1f, group.alpha);

        a.SetInteger("state", 2);
        f.Frames(16);  // about half of the cross fade
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        // Sixteen of the fade's 30 frames bring the panel from 20 about halfway to −100.
        Assert.InRange(panel.anchoredPosition.Y, -50f, -30f);
        f.Frames(30);
        Assert.Equal(new Vector2(0f, -100f), panel.anchoredPosition);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Color.white, image.color);          // the hiding clip leaves the tint: it blends back to the built one
        // The size also returns to what the card had when built, which this test did not set, and
        // not to the clip's first key of 100 by 40.
        Assert.Equal(new Vector2(100f, 100f), card.sizeDelta);
    }
}
