namespace TarvelHero.Platform;

/// <summary>
/// Builds the usual interface elements the way a scene would hold them (object names, children, wiring), for
/// scene builders and tests. Call inside a build (scene builders are) so the components wake once wired.
/// </summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f, 0.92f);

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>, centred, of the given size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        r.sizeDelta = size == default ? new Vector2(100f, 100f) : size;
        r.anchoredPosition = Vector2.Zero; // at the parent's centre, wherever the parent's pivot is
        return r;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 size = default)
    {
        var r = Rect(parent, name, size);
        var img = r.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        if (sprite is not null && sprite.border != Vector4.Zero) img.type = Platform.Image.Type.Sliced;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, int fontSize = 24, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, Vector2 size = default)
    {
        var r = Rect(parent, name, size == default ? new Vector2(200f, 40f) : size);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.white;
        t.alignment = alignment;
        t.fontStyle = style;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a background image and a centred label (child "Text").</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Color color, Sprite? sprite = null, int fontSize = 26)
    {
        var img = Image(parent, name, sprite ?? SpriteFactory.RoundedRect(14), color, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
        {
            var t = Text(img.transform, "Text", label, fontSize, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
            t.rectTransform.Stretch();
        }
        return b;
    }

    /// <summary>
    /// A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle", 0..1.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Color fill, Color background, bool handle = true)
    {
        var root = Rect(parent, name, size);
        var bg = Image(root.transform, "Background", SpriteFactory.Pill(32), background);
        bg.rectTransform.Stretch();
        var area = Rect(root.transform, "Fill Area");
        area.Stretch();
        var f = Image(area.transform, "Fill", SpriteFactory.Pill(32), fill);
        f.raycastTarget = false;
        var fr = f.rectTransform;
        fr.anchorMin = Vector2.Zero; fr.anchorMax = new Vector2(0f, 1f); fr.sizeDelta = Vector2.Zero;
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fr;
        if (handle)
        {
            var slide = Rect(root.transform, "Handle Slide Area");
            slide.Stretch();
            var h = Image(slide.transform, "Handle", SpriteFactory.Circle(64), Color.white, new Vector2(size.Y * 1.6f, size.Y * 1.6f));
            var hr = h.rectTransform;
            hr.anchorMin = new Vector2(0f, 0.5f); hr.anchorMax = new Vector2(0f, 0.5f);
            s.handleRect = hr;
            s.targetGraphic = h;
        }
        else s.targetGraphic = bg;
        return s;
    }

    /// <summary>A scroll bar with a track and a handle ("Sliding Area/Handle").</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, Vector2 size, Color handle, Color track, bool horizontal = true)
    {
        var bg = Image(parent, name, SpriteFactory.Pill(16), track, size);
        var sb = bg.gameObject.AddComponent<Scrollbar>();
        var area = Rect(bg.transform, "Sliding Area");
        area.Stretch();
        var h = Image(area.transform, "Handle", SpriteFactory.Pill(16), handle);
        var hr = h.rectTransform;
        hr.anchorMin = Vector2.Zero; hr.anchorMax = Vector2.One; hr.sizeDelta = Vector2.Zero;
        sb.direction = horizontal ? Platform.Scrollbar.Direction.LeftToRight : Platform.Scrollbar.Direction.BottomToTop;
        sb.handleRect = hr;
        sb.targetGraphic = h;
        return sb;
    }

    /// <summary>
    /// A horizontally scrolling view: the root carries the scroll rect and a background; "Viewport" (masked,
    /// above the bar) holds "Content", anchored at its left edge; "Scrollbar Horizontal" runs along the bottom.
    /// </summary>
    public static ScrollRect HorizontalScrollView(Transform parent, string name, Vector2 size, float contentWidth, Color background,
        out RectTransform content, out Scrollbar bar, float barHeight = 14f)
    {
        var root = Image(parent, name, SpriteFactory.RoundedRect(12), background, size);
        var sr = root.gameObject.AddComponent<ScrollRect>();
        float barRoom = barHeight + 8f;
        var vpImage = Image(root.transform, "Viewport", SpriteFactory.RoundedRect(12), Color.white);
        var vp = vpImage.rectTransform;
        vp.anchorMin = Vector2.Zero; vp.anchorMax = Vector2.One;
        vp.offsetMin = new Vector2(0f, barRoom); vp.offsetMax = Vector2.Zero;
        vpImage.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        sr.viewport = vp;
        content = Rect(vp.transform, "Content", new Vector2(contentWidth, 0f));
        content.anchorMin = Vector2.Zero; content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(contentWidth, 0f);
        content.anchoredPosition = Vector2.Zero;
        sr.content = content;
        sr.vertical = false;
        bar = Scrollbar(root.transform, "Scrollbar Horizontal", new Vector2(0f, barHeight), Color.white, new Color(1f, 1f, 1f, 0.18f));
        var br = bar.rectTransform;
        br.anchorMin = Vector2.Zero; br.anchorMax = new Vector2(1f, 0f); br.pivot = new Vector2(0.5f, 0f);
        br.sizeDelta = new Vector2(-16f, barHeight);
        br.anchoredPosition = new Vector2(0f, 4f);
        sr.horizontalScrollbar = bar;
        return sr;
    }

    /// <summary>Places an element: anchors and pivot at one point of the parent, an offset from it and a size.</summary>
    public static RectTransform Place(this RectTransform r, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        r.anchorMin = anchor; r.anchorMax = anchor; r.pivot = anchor;
        r.sizeDelta = size;
        r.anchoredPosition = anchoredPosition;
        return r;
    }
}
