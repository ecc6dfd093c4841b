/*
 * Checks which button gets the pointer when buttons overlap, are disabled, hidden or masked, and
 * how hover and press show on them. A test builds a UiRig, whose constructor creates the canvas,
 * runs the build callback and ticks one frame, so the buttons exist once it returns. Pointer moves
 * and clicks then go through the rig, which ticks a frame after each pointer change, and the
 * results are read from click counters and selection states. Scripted clicks by object name are
 * held to the same covering rules.
 */
namespace TarvelHero.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// A class rather than a struct, so the click listeners and the test share one instance. The
    /// buttons stay null until the rig's build callback has run.
    /// </summary>
    private sealed class Pair
    {
        public Button Below = null!, Above = null!;
        public int BelowClicks, AboveClicks;
    }

    // Two overlapping buttons; the later sibling is drawn on top.
    private static UiRig Overlapping(Pair p, Action<Button>? setupAbove = null)
    {
        return new UiRig(root =>
        {
            p.Below = UiFactory.Button(root, "Below", "Below", new Vector2(200f, 80f), Color.gray);
            p.Above = UiFactory.Button(root, "Above", "Above", new Vector2(200f, 80f), Color.gray);
            // Shifts the upper button so the two only partly overlap. Relative to the screen
            // centre, Below spans x -100 to 100 and Above 10 to 210: x = 50 hits both, -60 only
            // Below, 150 only Above.
            p.Above.rectTransform.anchoredPosition = new Vector2(110f, 0f);
            p.Below.onClick.AddListener(() => p.BelowClicks++);
            p.Above.onClick.AddListener(() => p.AboveClicks++);
            // Runs inside the build callback, so a change made here is in place before the first
            // frame.
            setupAbove?.Invoke(p.Above);
        });
    }

    [Fact]
    public void A_click_on_a_covered_button_reaches_only_the_covering_one()
    {
        var p = new Pair();
        using var rig = Overlapping(p);
        rig.Click(UiRig.At(50f, 0f));   // both cover this point
        Assert.Equal(1, p.AboveClicks);
        Assert.Equal(0, p.BelowClicks);
        rig.Click(UiRig.At(-60f, 0f));  // only the lower one
        Assert.Equal(1, p.BelowClicks);
        Assert.Equal(1, p.AboveClicks);
    }

    [Fact]
    public void A_non_interactable_button_ignores_the_click_and_still_covers_the_one_below()
    {
        var p = new Pair();
        using var rig = Overlapping(p, b => b.interactable = false);
        rig.Click(UiRig.At(50f, 0f));
        Assert.Equal(0, p.AboveClicks);
        Assert.Equal(0, p.BelowClicks);
        // Shows that the zero counts come from the disabled state rather than from a missed hit.
        Assert.Equal(Selectable.SelectionState.Disabled, p.Above.currentSelectionState);
        Assert.False(EventSystem.ClickObject(rig.Rt, "Above"));

        // A group that switches interaction off does the same.
        p.Above.interactable = true;
        // The button's own flag is on again by now, so the group alone has to stop this click.
        p.Above.gameObject.AddComponent<CanvasGroup>().interactable = false;
        rig.Click(UiRig.At(50f, 0f));
        Assert.Equal(0, p.AboveClicks);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("group lets the pointer through")]
    [InlineData("parent inactive")]
    public void A_hidden_button_gets_nothing_and_does_not_cover(string how)
    {
        var p = new Pair();
        using var rig = Overlapping(p);
        // Counts enter and down events together, so a single zero check covers both.
        int enters = 0;
        var trigger = p.Above.gameObject.AddComponent<EventTrigger>();
        trigger.onPointerEnter.AddListener(_ => enters++);
        trigger.onPointerDown.AddListener(_ => enters++);
        switch (how)
        {
            case "inactive": p.Above.gameObject.SetActive(false); break;
            case "group lets the pointer through":
                var g = p.Above.gameObject.AddComponent<CanvasGroup>();
                g.alpha = 0f;
                // This flag lets the pointer through; the click at (50, 0) then lands on Below.
                g.blocksRaycasts = false;
                break;
            // Handles "parent inactive": the button itself stays active, and only its new parent
            // is switched off.
            default:
                var holder = UiFactory.Rect(rig.Canvas.transform, "Holder");
                p.Above.transform.SetParent(holder.transform, false);
                holder.gameObject.SetActive(false);
                break;
        }
        rig.Click(UiRig.At(50f, 0f));
        Assert.Equal(0, p.AboveClicks);
        Assert.Equal(0, enters);
        Assert.Equal(1, p.BelowClicks);
        Assert.False(EventSystem.ClickObject(rig.Rt, "Above"));
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_release_elsewhere_does_not_click()
    {
        var p = new Pair();
        using var rig = Overlapping(p);
        var img = (Image)p.Above.targetGraphic!;
        // Pointer up at x = 150, inside Above and past Below's right edge at 100, so this is a
        // plain hover.
        rig.Move(UiRig.At(150f, 0f), false);
        Assert.Equal(Selectable.SelectionState.Highlighted, p.Above.currentSelectionState);
        Assert.Equal(p.Above.colors.highlightedColor, img.stateTint);
        rig.Move(UiRig.At(150f, 0f), true);
        Assert.Equal(Selectable.SelectionState.Pressed, p.Above.currentSelectionState);
        rig.Move(UiRig.At(400f, 200f), true); // slides off: not pressed-looking, no click at release
        Assert.Equal(Selectable.SelectionState.Normal, p.Above.currentSelectionState);
        // The press began on Above but ends outside both buttons, so no click is counted.
        rig.Move(UiRig.At(400f, 200f), false);
        Assert.Equal(0, p.AboveClicks);
    }

    [Fact]
    public void A_circular_mask_clips_the_pointer_to_its_circle()
    {
        Button inner = null!;
        int clicks = 0;
        using var rig = new UiRig(root =>
        {
            var m = UiFactory.Image(root, "Round", SpriteFactory.Circle(), Color.white, new Vector2(200f, 200f));
            m.gameObject.AddComponent<Mask>();
            // The mask's picture takes no pointer hits itself, yet its circle must still limit the
            // button inside it.
            m.raycastTarget = false;
            inner = UiFactory.Button(m.transform, "Inner", "", new Vector2(200f, 200f), Color.gray);
            inner.onClick.AddListener(() => clicks++);
        });
        // The circle's radius is 100. (90, 90) is about 127 from the centre, so outside, while
        // (60, 60) is about 85, so inside. Both points lie within the button's own square.
        rig.Click(UiRig.At(90f, 90f)); // a corner of the square, outside the circle
        Assert.Equal(0, clicks);
        rig.Click(UiRig.At(60f, 60f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scripted_click_goes_through_the_same_hit_test()
    {
        var p = new Pair();
        Image cover = null!;
        using var rig = Overlapping(p);
        Assert.True(EventSystem.ClickObject(rig.Rt, "Above"));    // its label is part of it, not a cover
        Assert.Equal(1, p.AboveClicks);
        Assert.True(EventSystem.ClickObject(rig.Rt, "Below"));    // its centre is not under the upper one
        Assert.Equal(1, p.BelowClicks);
        // An unknown name returns false instead of throwing.
        Assert.False(EventSystem.ClickObject(rig.Rt, "Nothing"));

        // Added last to the canvas, so it is drawn above both buttons, and it fills the whole 1280
        // × 720 screen.
        cover = UiFactory.Image(rig.Canvas.transform, "Cover", null, new Color(0, 0, 0, 0.5f), new Vector2(1280f, 720f));
        Assert.False(EventSystem.ClickObject(rig.Rt, "Above"));
        Assert.Equal(1, p.AboveClicks);
        cover.raycastTarget = false;                               // a picture that lets the pointer through
        Assert.True(EventSystem.ClickObject(rig.Rt, "Above"));
        Assert.Equal(2, p.AboveClicks);
        // The line was logged by the refused click above and is still in LogLines after the later
        // click succeeded.
        Assert.Contains(rig.Rt.LogLines, l => l.Message.Contains("'Cover' covers it"));
    }
}
