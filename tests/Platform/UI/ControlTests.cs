/*
 * Drives sliders, scroll bars, scroll views and on-screen controls with simulated pointers, then
 * checks their values, positions and the input they feed. Each test builds its controls in the
 * callback given to UiRig and keeps them in locals that are used as soon as the rig exists.
 * Pointer moves, drags and ticks then advance the interface, and input axes, buttons and keys are
 * read only after a further tick. Pointer positions are screen pixels with the centre at (640,
 * 360) and y growing upward, while UiRig.At takes offsets from that centre.
 */
using In = TarvelHero.Platform.Input;

namespace TarvelHero.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_along_the_track()
    {
        Slider s = null!;
        var seen = new List<float>();
        using var rig = new UiRig(root =>
        {
            s = UiFactory.Slider(root, "Volume", new Vector2(400f, 20f), Color.green, Color.gray);
            s.onValueChanged.AddListener(seen.Add);
        });
        // The track runs from x = 440 to 840.
        rig.Move(new Vector2(540f, 360f), true);
        // 540 lies 100 pixels into the 400-pixel track, hence 0.25. The next move also shifts y by
        // 5, which does not affect a horizontal slider.
        Assert.Equal(0.25f, s.value, 3);
        rig.Move(new Vector2(740f, 365f), true);
        Assert.Equal(0.75f, s.value, 3);
        rig.Move(new Vector2(1000f, 360f), true);
        // Beyond the track's end at 840 the held pointer still steers the slider, and the value is
        // clamped to 1.
        Assert.Equal(1f, s.value, 3);
        rig.Move(new Vector2(1000f, 360f), false);
        // Three values for four moves: the release at the same spot changes nothing and so
        // announces nothing.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        // The fill follows the value.
        Assert.Equal(1f, s.fillRect!.anchorMax.X, 4);

        s.maxValue = 10f;
        s.wholeNumbers = true;
        rig.Drag(new Vector2(440f, 360f), new Vector2(573f, 360f)); // a third: 3.33 rounds to 3
        Assert.Equal(3f, s.value);
        // The drag to 800 would give 9 if the slider still took input, so staying at 3 shows that
        // it was ignored.
        s.interactable = false;
        rig.Drag(new Vector2(440f, 360f), new Vector2(800f, 360f));
        Assert.Equal(3f, s.value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slider_and_a_scroll_bar_announce_a_value_only_when_it_changes_and_snap_it_alike(bool scrollbar)
    {
        ValueControl c = null!;
        var seen = new List<float>();
        using var rig = new UiRig(root =>
        {
            if (scrollbar)
            {
                var b = UiFactory.Scrollbar(root, "Bar", new Vector2(400f, 20f), Color.white, Color.gray);
                // Five steps put the stops at 0, 0.25, 0.5, 0.75 and 1, which match the slider's
                // whole numbers 0 to 4 once scaled.
                b.numberOfSteps = 5;
                b.onValueChanged.AddListener(seen.Add);
                c = b;
            }
            else
            {
                var s = UiFactory.Slider(root, "Bar", new Vector2(400f, 20f), Color.green, Color.gray);
                s.maxValue = 4f;
                s.wholeNumbers = true;
                s.onValueChanged.AddListener(seen.Add);
                c = s;
            }
        });
        // One step is 0.25 for the scroll bar and 1 for the slider, so the same calls below test
        // both.
        float top = scrollbar ? 1f : 4f, step = top / 4f;
        void Set(float v) { if (c is Slider s) s.value = v; else ((Scrollbar)c).value = v; }
        float Get() => c is Slider s ? s.value : ((Scrollbar)c).value;

        Set(step * 1.2f);                  // snaps to the first step
        Set(step * 0.9f);                  // the same step again: no news
        // Moves to the third step silently. It must be missing from the seen values, and it makes
        // the next assignment a real change.
        c.SetValueWithoutNotify(step * 3f);
        Set(top * 2f);                     // clamps to the top
        Set(top * 2f);
        // Five assignments leave two announcements: the first snap to a step and the first clamp
        // to the top.
        Assert.Equal(new[] { step, top }, seen);
        Assert.Equal(top, Get());
        c.SetValueWithoutNotify(-1f);
        Assert.Equal(0f, Get());
    }

    /// <summary>
    /// Sits on the same object as the scroll view, so its counts show that a drag reaches other
    /// handlers there besides the view itself.
    /// </summary>
    private sealed class DragListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins, Drags, Ends;
        public void OnBeginDrag(PointerEventData e) => Begins++;
        public void OnDrag(PointerEventData e) => Drags++;
        public void OnEndDrag(PointerEventData e) => Ends++;
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_the_scroll_bar_and_buttons_in_it_do_not_click()
    {
        ScrollRect view = null!;
        RectTransform content = null!;
        Scrollbar bar = null!;
        DragListener listener = null!;
        int clicks = 0;
        using var rig = new UiRig(root =>
        {
            view = UiFactory.HorizontalScrollView(root, "Levels", new Vector2(400f, 100f), 1000f, Color.gray, out content, out bar);
            // Without inertia the content stops where the release leaves it, so the exact offsets
            // below still hold after another tick.
            view.inertia = false;
            listener = view.gameObject.AddComponent<DragListener>();
            var b = UiFactory.Button(content.transform, "Level1", "1", new Vector2(80f, 80f), Color.white);
            b.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(80f, 80f));
            b.onClick.AddListener(() => clicks++);
        });
        rig.Tick();
        Assert.Equal(0f, view.horizontalNormalizedPosition, 4);
        // The bar's size is the visible share of the content, 400 of 1000 pixels.
        Assert.Equal(0.4f, bar.size, 4);

        // From over the button, 300 pixels to the left: a drag, not a click.
        rig.Drag(new Vector2(490f, 360f), new Vector2(190f, 360f));
        rig.Tick();
        // The content can travel 1000 - 400 = 600 pixels, so an offset of -300 is a normalized
        // position of 0.5. The button spans x 450 to 530, so the press at 490 did land on it, yet
        // no click may follow.
        Assert.Equal(-300f, content.anchoredPosition.X, 2);
        Assert.Equal(0.5f, view.horizontalNormalizedPosition, 3);
        Assert.Equal(0.5f, bar.value, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(1, listener.Begins);
        Assert.True(listener.Drags >= 5);
        Assert.Equal(1, listener.Ends);

        // The bar moves the content back.
        bar.value = 1f;
        Assert.Equal(-600f, content.anchoredPosition.X, 2);
        view.horizontalNormalizedPosition = 0f;
        Assert.Equal(0f, content.anchoredPosition.X, 2);

        // Past the end it stretches, then springs back after release.
        rig.Drag(new Vector2(640f, 360f), new Vector2(840f, 360f));
        // The pointer went 200 pixels past the start, but the content follows by less than that
        // because the overshoot is damped.
        Assert.True(content.anchoredPosition.X > 0f && content.anchoredPosition.X < 200f);
        rig.Tick(90);
        Assert.Equal(0f, content.anchoredPosition.X, 1);
    }

    [Fact]
    public void The_wheel_over_a_sideways_list_scrolls_it_and_only_while_the_pointer_is_over_it()
    {
        RectTransform content = null!;
        using var rig = new UiRig(root =>
            UiFactory.HorizontalScrollView(root, "List", new Vector2(400f, 100f), 3000f, Color.gray, out content, out _));
        // The pointer only hovers, since the wheel needs no press.
        rig.Events.SetPointer(UiRig.Pointer, new Vector2(640f, 370f), false);
        rig.Events.SetScroll(UiRig.Pointer, new Vector2(0f, -2f)); // two notches down
        rig.Tick();
        // Two notches move the list 80 pixels, 40 each, and the vertical wheel drives the
        // horizontal axis because the list only scrolls sideways.
        Assert.Equal(-80f, content.anchoredPosition.X, 2);
        // The list covers x 440 to 840 and y 310 to 410, so this point is outside it and the same
        // wheel turn must change nothing.
        rig.Events.SetPointer(UiRig.Pointer, new Vector2(100f, 100f), false);
        rig.Events.SetScroll(UiRig.Pointer, new Vector2(0f, -2f));
        rig.Tick();
        Assert.Equal(-80f, content.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_scroll_view_keeps_moving_after_a_flick_and_slows_down()
    {
        RectTransform content = null!;
        using var rig = new UiRig(root =>
            UiFactory.HorizontalScrollView(root, "List", new Vector2(400f, 100f), 3000f, Color.gray, out content, out _));
        // Five steps of 60 pixels leave the content with speed at release, which inertia then
        // carries on.
        rig.Drag(new Vector2(800f, 360f), new Vector2(500f, 360f), steps: 5);
        float atRelease = content.anchoredPosition.X;
        Assert.True(atRelease <= -300f); // followed the finger, and coasts on from the release frame
        rig.Tick(10);
        float later = content.anchoredPosition.X;
        Assert.True(later < atRelease - 20f);
        rig.Tick(240);
        float settled = content.anchoredPosition.X;
        // Ten more frames without a visible change prove that the content has come to rest, not
        // merely slowed.
        rig.Tick(10);
        Assert.Equal(settled, content.anchoredPosition.X, 2);
        // The furthest valid offset is 400 - 3000 = -2600, so the coasting must not end past the
        // content's edge.
        Assert.True(settled >= -2600f);
    }

    [Fact]
    public void On_screen_stick_buttons_and_key_controls_feed_the_input_names_while_shown()
    {
        OnScreenJoystick stick = null!;
        OnScreenButton jump = null!, kick = null!;
        using var rig = new UiRig(root =>
        {
            var b = UiFactory.Image(root, "Joystick", SpriteFactory.Circle(), Color.white, new Vector2(200f, 200f));
            b.rectTransform.anchoredPosition = new Vector2(-400f, -150f);
            stick = b.gameObject.AddComponent<OnScreenJoystick>();
            // Full deflection is 50 pixels from the centre, so the 25-pixel move below reads as
            // 0.5.
            stick.movementRange = 50f;
            stick.handle = UiFactory.Image(b.transform, "Knob", SpriteFactory.Circle(), Color.white, new Vector2(80f, 80f)).rectTransform;
            var j = UiFactory.Image(root, "Jump", SpriteFactory.Circle(), Color.white, new Vector2(100f, 100f));
            j.rectTransform.anchoredPosition = new Vector2(400f, -150f);
            jump = j.gameObject.AddComponent<OnScreenButton>();
            var k = UiFactory.Image(root, "Kick", SpriteFactory.Circle(), Color.white, new Vector2(100f, 100f));
            k.rectTransform.anchoredPosition = new Vector2(250f, -150f);
            kick = k.gameObject.AddComponent<OnScreenButton>();
            kick.controlName = "K";
            // Makes this control feed the key K, read through GetKey, where Jump feeds a named
            // button.
            kick.deliversKey = true;
        });
        var centre = UiRig.At(-400f, -150f);
        rig.Move(centre, true);
        rig.Move(centre + new Vector2(25f, 0f), true);
        rig.Tick(); // the input system reads the control at the start of the next frame
        Assert.Equal(0.5f, In.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, In.GetAxis("Vertical"), 3);
        Assert.Equal(new Vector2(25f, 0f), stick.handle!.anchoredPosition);
        rig.Move(centre + new Vector2(0f, 500f), true); // far above: held at full deflection
        rig.Tick();
        Assert.Equal(1f, In.GetAxis("Vertical"), 3);
        rig.Move(centre, false);
        rig.Tick();
        Assert.Equal(0f, In.GetAxis("Vertical"), 3);

        // A second touch presses Jump while the first holds the stick.
        rig.Events.SetPointer(7, UiRig.At(400f, -150f), true);
        // The press itself lands 50 pixels left of the centre and reads -1, so deflection is
        // measured from the stick's centre and not from where the touch began.
        rig.Move(centre + new Vector2(-50f, 0f), true);
        rig.Tick();
        Assert.True(In.GetButton("Jump"));
        Assert.Equal(-1f, In.GetAxis("Horizontal"), 3);
        rig.Events.RemovePointer(7);
        rig.Move(centre, false);
        rig.Tick();
        Assert.False(In.GetButton("Jump"));

        // A scripted click presses and releases within one frame; the key still arrives in the next.
        Assert.True(EventSystem.ClickObject(rig.Rt, "Kick"));
        rig.Tick();
        Assert.True(In.GetKeyDown(KeyCode.K));
        // The key lasts a single frame, because the click had already released it.
        rig.Tick();
        Assert.False(In.GetKey(KeyCode.K));

        // Hidden by a transparent group that lets the pointer through: the stick gives nothing.
        var g = stick.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0f;
        g.blocksRaycasts = false;
        Assert.False(stick.IsShown);
        rig.Move(centre, true);
        // The same move would give full deflection, 1, on a visible stick.
        rig.Move(centre + new Vector2(50f, 0f), true);
        rig.Tick();
        Assert.Equal(0f, In.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void A_touch_pad_turns_pointer_motion_into_look_axes()
    {
        OnScreenTouchPad pad = null!;
        using var rig = new UiRig(root =>
        {
            var area = UiFactory.Image(root, "TouchPad", null, Color.clear, new Vector2(600f, 700f));
            area.rectTransform.anchoredPosition = new Vector2(300f, 0f);
            pad = area.gameObject.AddComponent<OnScreenTouchPad>();
            // Look is pixels moved times sensitivity: 40 and -20 pixels at 0.1 give 4 and -2.
            pad.sensitivity = 0.1f;
        });
        var p = UiRig.At(300f, 0f);
        // The press only sets the starting point, so the axes below reflect just the move that
        // follows it.
        rig.Move(p, true);
        rig.Move(p + new Vector2(40f, -20f), true);
        rig.Tick();
        Assert.Equal(4f, In.GetAxis("Mouse X"), 3);
        Assert.Equal(-2f, In.GetAxis("Mouse Y"), 3);
        // Motion is used up by the frame that reads it, so a finger held still stops the look even
        // though it is still down.
        rig.Tick(); // no motion: no look
        Assert.Equal(0f, In.GetAxis("Mouse X"), 3);
    }
}
