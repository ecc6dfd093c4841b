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
    public static readonly Prefab IconTemplate = new("MapIcon", () => BuildIcon(false));

    /// <summary>The same with the looping fade and pulse; only icons that use them pay for an animator.</summary>
    public static readonly Prefab LoopingIconTemplate = new("MapIconLooping", () => BuildIcon(true));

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
        item.GraphicPrefab = item.m_Effect == ItemEffect.None ? IconTemplate : LoopingIconTemplate;
        return item;
    }

    /// <summary>People are dots; the places and things a mission is about are larger.</summary>
    public static float SizeOf(MapIconKind kind) => kind switch
    {
        MapIconKind.Enemy or MapIconKind.Police => 14f,
        MapIconKind.Coin or MapIconKind.Health => 16f,
        _ => 22f,
    };

    private static GameObject BuildIcon(bool looping)
    {
        var go = new GameObject("MapIcon");
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(20f, 20f);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        if (looping) go.AddComponent<Animator>().runtimeAnimatorController = MinimapClips.IconLoop;
        var icon = go.AddComponent<Km_Icon_Item>();
        icon.TargetGrapihc = image;
        return go;
    }
}
