namespace TarvelHero.Game;

/// <summary>
/// A thing shown on the minimap: on its first frame it puts an icon into the map panel, and every physics step
/// moves the icon to where its target lies in the map camera's view, holding it small at the panel's border
/// (or on the circle in circular mode) while the target is off the map.
/// </summary>
public sealed class Km_MiniMapItems : Behaviour
{
    public Prefab? GraphicPrefab;
    public Transform? Target;
    public Vector3 OffSet;
    public Sprite? Icon;
    public Sprite? DeathIcon;
    public Color IconColor = new(1f, 1f, 1f, 0.9f);
    public float Size = 20f;
    public bool isInteractable = true;
    public string InfoItem = "Info Icon here";
    public bool OffScreen = true;
    public float BorderOffScreen = 0.01f;
    public float OffScreenSize = 10f;
    public float RenderDelay = 0.3f;
    public ItemEffect m_Effect = ItemEffect.None;
    public Image? Graphic;
    public RectTransform? RectRoot;
    public GameObject? cacheItem;
    public Km_MiniMaps? _minimap;

    private RectTransform? _iconRect;
    private bool _minimapLooked;

    /// <summary>Items whose icon exists, for the trace.</summary>
    internal static readonly List<Km_MiniMapItems> WithIcons = new();

    /// <summary>For the trace: each item with an icon as (object name, anchored position, size, shown).</summary>
    public static List<object[]> IconReport()
    {
        var list = new List<object[]>();
        foreach (var item in WithIcons)
        {
            if (item == null || item.IconRect is not { } r) continue;
            list.Add(new object[] { item.gameObject.name, r.anchoredPosition, r.sizeDelta.X, item.IconShown });
        }
        return list;
    }

    public Vector3 TargetPosition
    {
        get
        {
            if (Target is null) return Vector3.Zero;
            var p = Target.position;
            return new Vector3(p.X, 0f, p.Z);
        }
    }

    /// <summary>The minimap in the icon's hierarchy; a scene that keeps the rig in another hierarchy is searched whole.</summary>
    public Km_MiniMaps? m_miniMap
    {
        get
        {
            if (_minimapLooked) return _minimap;
            _minimapLooked = true;
            var root = cacheItem is not null ? cacheItem.transform.root : transform.root;
            _minimap = root.gameObject.GetComponentInChildren<Km_MiniMaps>() ?? FindObjectOfType<Km_MiniMaps>();
            return _minimap;
        }
    }

    /// <summary>The icon's rectangle (null before the icon exists or after it is gone).</summary>
    public RectTransform? IconRect => cacheItem != null ? _iconRect : null;

    /// <summary>The icon is there and shown.</summary>
    public bool IconShown => cacheItem != null && cacheItem.activeSelf;

    public override void Start()
    {
        if (Km_MiniMaps.MapUIRoot == null)
        {
            Log.Info("You need a MiniMap in scene for use MiniMap Items.");
            return;
        }
        CreateIcon();
        StartEffect();
    }

    public void CreateIcon()
    {
        if (GraphicPrefab is null || Km_MiniMaps.MapUIRoot is null) return;
        cacheItem = Instantiate(GraphicPrefab);
        // Named after its item, so a script or a test can click the icon of one thing.
        cacheItem.name = "Icon " + gameObject.name;
        RectRoot = Km_MiniMaps.MapUIRoot;
        Graphic = cacheItem.GetComponent<Image>();
        if (Icon is not null && Graphic is not null)
        {
            Graphic.sprite = Icon;
            Graphic.color = IconColor;
        }
        cacheItem.transform.SetParent(RectRoot.transform, false);
        // Under the player's marker: the hero's arrow stays readable in a crowd of dots.
        if (m_miniMap?.PlayerIcon is { } marker && marker.transform.parent == RectRoot.transform)
            cacheItem.transform.SetSiblingIndex(marker.transform.GetSiblingIndex());
        _iconRect = cacheItem.GetComponent<RectTransform>() ?? cacheItem.AddComponent<RectTransform>();
        _iconRect.anchoredPosition = Vector2.Zero;
        if (Target is null) Target = transform;
        // The icon's own component would leave it transparent until someone starts its fade-in.
        if (cacheItem.GetComponent<Km_Icon_Item>() is { } icon)
        {
            icon.DelayStart(RenderDelay);
            icon.GetInfoItem(InfoItem);
            // An interactable icon opens and closes its information bubble when clicked.
            if (isInteractable && Graphic is not null)
            {
                Graphic.raycastTarget = true;
                var button = cacheItem.GetComponent<Button>() ?? cacheItem.AddComponent<Button>();
                button.transition = Selectable.Transition.None;
                button.onClick.AddListener(icon.InfoItem);
            }
        }
        WithIcons.Add(this);
    }

    public void StartEffect()
    {
        if (cacheItem is null || m_Effect == ItemEffect.None) return;
        var anim = cacheItem.GetComponent<Animator>();
        if (anim is null) return;
        anim.SetInteger("Type", m_Effect == ItemEffect.Fade ? 1 : 2);
    }

    // What every item of a physics step shares: the map camera's projection and axes and the panel's size,
    // worked out once per step instead of once per item.
    private static Camera? _viewCamera;
    private static RectTransform? _viewPanel;
    private static float _viewStamp = float.NaN;
    private static int _viewFrame = -1;
    private static Matrix4x4 _worldToClip;
    private static Vector3 _camRight, _camUp;
    private static Vector2 _panelSize;

    private static void RefreshView(Camera cam, RectTransform panel)
    {
        float stamp = Time.fixedTime;
        int frame = Time.frameCount;
        if (stamp == _viewStamp && frame == _viewFrame && ReferenceEquals(cam, _viewCamera) && ReferenceEquals(panel, _viewPanel)) return;
        _viewStamp = stamp;
        _viewFrame = frame;
        _viewCamera = cam;
        _viewPanel = panel;
        _worldToClip = cam.WorldToClipMatrix;
        var ct = cam.transform;
        _camRight = ct.right;
        _camUp = ct.up;
        _panelSize = panel.rect.size;
    }

    /// <summary>A world point as a map camera viewport point (0..1 from the bottom-left), as the camera itself projects it.</summary>
    private static Vector2 Viewport(Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), _worldToClip);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector2(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f);
    }

    public override void FixedUpdate()
    {
        if (Target == null || Graphic == null) return;
        var cam = Km_MiniMaps.MiniMapCamera;
        var panel = RectRoot;
        var rect = _iconRect;
        if (cam == null || panel == null || rect == null) return;
        RefreshView(cam, panel);

        var p = TargetPosition + OffSet;
        var v = Viewport(p);
        float w = _panelSize.X, h = _panelSize.Y;
        var pos = new Vector2(v.X * w - w / 2f, v.Y * h - h / 2f);
        float bx = w / 2f - BorderOffScreen, by = h / 2f - BorderOffScreen;
        if (OffScreen)
        {
            pos.X = Math.Clamp(pos.X, -bx, bx);
            pos.Y = Math.Clamp(pos.Y, -by, by);
        }

        float iconSize;
        var map = m_miniMap;
        if (map is not null && map.useCompassRotation)
        {
            var d = Target.position - map.TargetPosition;
            var local = new Vector2(Vector3.Dot(d, _camRight), Vector3.Dot(d, _camUp));
            var u = local.LengthSquared() > 0f ? Vector2.Normalize(local) / 2f : Vector2.Zero;
            // Beyond the circle means further from its centre than its radius: comparing x alone would leave a far
            // thing almost straight ahead or behind unpinned, outside the round mask.
            var centre = new Vector2(0.5f, 0.5f);
            float radius = map.CompassSize / 2f;
            if ((pos - centre).LengthSquared() >= radius * radius)
            {
                pos = u * map.CompassSize + centre;
                iconSize = OffScreenSize;
            }
            else iconSize = Size;
        }
        else
        {
            bool held = pos.X == bx || pos.Y == by || pos.X == -bx || pos.Y == -by;
            iconSize = held ? OffScreenSize : Size;
        }

        // Writes only what changed: a still icon costs no layout work.
        if (rect.anchoredPosition != pos) rect.anchoredPosition = pos;
        var size = rect.sizeDelta;
        var eased = Vector2.Lerp(size, new Vector2(iconSize, iconSize), Mathf.Clamp01(Time.deltaTime * 8f));
        if (eased != size) rect.sizeDelta = eased;
        var turn = IconRotation(Target.rotation);
        if (rect.localRotation != turn) rect.localRotation = turn;
    }

    /// <summary>
    /// The icon's turn: (x of the target's rotation, 0, 0, 1), which is no turn for a target that only turns about
    /// the vertical; for a tilted target it is normalised, so the icon is turned but never sheared or scaled.
    /// </summary>
    public static Quaternion IconRotation(Quaternion targetRotation)
    {
        return Quaternion.Normalize(new Quaternion(targetRotation.X, 0f, 0f, 1f));
    }

    public void HideItem()
    {
        if (cacheItem == null)
        {
            Log.Info("There is no item to disable.");
            return;
        }
        cacheItem.SetActive(false);
    }

    public void ShowItem()
    {
        if (cacheItem == null)
        {
            Log.Info("There is no item to active.");
            return;
        }
        cacheItem.SetActive(true);
    }

    public void DestroyItem(bool inmediate)
    {
        if (Graphic is null)
        {
            Log.Info("Graphic Item of " + gameObject.name + " not exist in scene");
            return;
        }
        WithIcons.Remove(this);
        var icon = cacheItem is not null ? cacheItem.GetComponent<Km_Icon_Item>() : null;
        if (icon is null)
        {
            // An icon template without its component is simply removed.
            if (cacheItem is not null) Destroy(cacheItem);
            return;
        }
        if (inmediate || DeathIcon is null) icon.DestroyIcon(inmediate);
        else icon.DestroyIcon(false, DeathIcon);
    }

    public override void OnDestroy()
    {
        // The icon stays in the panel until the level unloads; the trace only follows icons of live items.
        // Found by reference: List.Remove would make this type's equality comparer at the first death in play.
        for (int i = WithIcons.Count - 1; i >= 0; i--)
            if (ReferenceEquals(WithIcons[i], this)) { WithIcons.RemoveAt(i); break; }
    }
}
