namespace TarvelHero.Content;

/// <summary>
/// Puts a map item on an object so the minimap shows it: <c>MapIcons.Attach(enemy, MapIconKind.Enemy)</c>.
/// Call it while building the object (a template's factory or a level layout); the icon appears on the item's
/// first frame, that is when its level root is switched on, and the object's own code hides it with
/// <see cref="Km_MiniMapItems.HideItem"/>.
/// </summary>
public static class MapIcons
{
    /// <summary>The icon template: a small image that fades in.</summary>
    public static readonly Prefab IconTemplate = new("MapIcon", () => BuildIcon(false, false));

    /// <summary>The same with the looping fade and pulse; only icons that use them pay for an animator.</summary>
    public static readonly Prefab LoopingIconTemplate = new("MapIconLooping", () => BuildIcon(true, false));

    /// <summary>An icon that opens an information bubble when clicked (and may loop as well).</summary>
    public static readonly Prefab BubbleIconTemplate = new("MapIconBubble", () => BuildIcon(true, true));

    public const string BubbleName = "InfoBubble";
    private static readonly Vector2 BubbleSize = new(140f, 30f);

    public static Km_MiniMapItems Attach(GameObject target, MapIconKind kind)
    {
        var item = target.GetComponent<Km_MiniMapItems>() ?? target.AddComponent<Km_MiniMapItems>();
        item.Icon = MapIconSprites.For(kind);
        item.IconColor = Color.white;
        item.Size = SizeOf(kind);
        item.OffScreenSize = item.Size * 0.7f;
        // Held icons stay whole inside the full-screen map's edge.
        item.BorderOffScreen = item.OffScreenSize / 2f + 3f;
        item.m_Effect = kind is MapIconKind.Bomb or MapIconKind.Citizen or MapIconKind.Checkpoint or MapIconKind.Destination ? ItemEffect.Pulsing : ItemEffect.None;
        // The places a mission sends the hero to say what they are when clicked; crowds of dots and pickups do not.
        item.isInteractable = kind is MapIconKind.Hospital or MapIconKind.Bomb or MapIconKind.Citizen or MapIconKind.Destination;
        item.InfoItem = InfoOf(kind);
        item.GraphicPrefab = item.isInteractable ? BubbleIconTemplate : item.m_Effect == ItemEffect.None ? IconTemplate : LoopingIconTemplate;
        return item;
    }

    /// <summary>The bubble's line for an icon of this kind.</summary>
    public static string InfoOf(MapIconKind kind) => kind switch
    {
        MapIconKind.Hospital => "Hospital",
        MapIconKind.Bomb => "Bomb: defuse it",
        MapIconKind.Citizen => "Injured citizen",
        MapIconKind.Checkpoint => "Checkpoint",
        MapIconKind.Ring => "Ring",
        MapIconKind.Coin => "Coin",
        MapIconKind.Health => "Health",
        MapIconKind.Police => "Police",
        MapIconKind.Destination => "Go here",
        _ => "Enemy",
    };

    /// <summary>People are dots; the places and things a mission is about are larger.</summary>
    public static float SizeOf(MapIconKind kind) => kind switch
    {
        MapIconKind.Enemy or MapIconKind.Police => 14f,
        MapIconKind.Coin or MapIconKind.Health => 16f,
        _ => 22f,
    };

    private static GameObject BuildIcon(bool looping, bool bubble)
    {
        var go = new GameObject("MapIcon");
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(20f, 20f);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        var icon = go.AddComponent<Km_Icon_Item>();
        icon.TargetGrapihc = image;
        if (bubble) icon.InfoText = Bubble(rect);
        if (looping) go.AddComponent<Animator>().runtimeAnimatorController = bubble ? MinimapClips.IconLoopWithBubble : MinimapClips.IconLoop;
        return go;
    }

    /// <summary>
    /// The information bubble: a dark card with a pointer, standing on the icon's top edge, closed (transparent and
    /// small) until the icon's animator opens it. It catches no pointer, so a second click on the icon closes it.
    /// </summary>
    private static Text Bubble(RectTransform icon)
    {
        // Opaque, so the pointer's corner under the card does not show through.
        var fill = new Color(HudStyle.Card.r, HudStyle.Card.g, HudStyle.Card.b, 1f);
        var card = UiFactory.Image(icon.transform, BubbleName, SpriteFactory.RoundedRect(12), fill, BubbleSize);
        // Placed around the icon's centre each frame it is open (see MapInfoBubble).
        card.rectTransform.sizeDelta = BubbleSize;
        card.rectTransform.anchoredPosition = new Vector2(0f, 30f);
        card.raycastTarget = false;
        card.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        card.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        // The pointer: a square turned on its corner, half under the card.
        var tip = UiFactory.Image(card.transform, "BubblePointer", null, fill, new Vector2(10f, 10f));
        tip.rectTransform.anchorMin = tip.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        tip.rectTransform.sizeDelta = new Vector2(10f, 10f);
        tip.rectTransform.anchoredPosition = Vector2.Zero;
        tip.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        tip.raycastTarget = false;
        var text = UiFactory.Text(card.transform, "InfoText", "", 16, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, BubbleSize);
        text.rectTransform.Stretch(4f);
        text.raycastTarget = false;
        var keep = card.gameObject.AddComponent<MapInfoBubble>();
        keep.bubble = card.rectTransform;
        keep.pointer = tip.rectTransform;
        keep.icon = icon;
        keep.group = card.GetComponent<CanvasGroup>()!;
        return text;
    }
}
