/*
 * Runs the map in four steps per frame: Update reads the input, moves rig and marker, turns them,
 * then eases the panel and the camera's zoom. The steps are joined by fields: ToggleSize and
 * ChangeHeight set goals such as isFullScreen and height, and LayoutControl moves towards them.
 * Awake has to run before the map items' Start, because it publishes the camera and panel in the
 * static fields they read. The zoom height is kept in the settings store, which Awake and the
 * return from full screen read.
 */
namespace TarvelHero.Game;

/// <summary>
/// The minimap: sits on the map rig that carries the orthographic map camera, follows and turns with the target,
/// moves the player's marker, eases the panel between its corner and full-screen layouts, steps the zoom and
/// remembers it, and in the picture type lays the level's map picture on a plane only the map camera sees.
/// </summary>
public sealed class Km_MiniMaps : Behaviour
{
    public enum RenderType { RealTime = 0, Picture = 1 }
    public enum RenderMode { Mode2D = 0, Mode3D = 1 }

    public const string MiniMapLayer = "MiniMap";
    public const string MMHeightKey = "MinimapCameraHeight";
    private const int MiniMapLayerNumber = 10;

    // Process-wide: the map items and the compass read them, a level load keeps the layout.
    public static bool isFullScreen;
    public static Camera? MiniMapCamera;
    public static RectTransform? MapUIRoot;

    public GameObject? m_Target;
    public string LevelName = "";
    public KeyCode ToogleKey = KeyCode.E;
    public Camera? MMCamera;
    public RenderType m_Type = RenderType.Picture;
    public RenderMode m_Mode = RenderMode.Mode2D;
    public Canvas? m_Canvas;
    public RectTransform? MMUIRoot;
    public Image? PlayerIcon;
    public Prefab? ItemPrefab;
    public int scrollSensitivity = 3;
    public float maxHeight = 80f;
    public float minHeight = 5f;
    public KeyCode IncreaseHeightKey = KeyCode.KeypadPlus;
    public KeyCode DecreaseHeightKey = KeyCode.KeypadMinus;
    /// <summary>
    /// The goal for the camera's orthographic size, not the rig's altitude. That size is half the
    /// visible extent, so 30 shows 60 world units from top to bottom.
    /// </summary>
    public float height = 30f;
    public float LerpHeight = 8f;
    public bool useCompassRotation;
    /// <summary>
    /// The diameter, in panel units, of the circle that map items are held on in circular mode: 175
    /// gives them a radius of 87.5.
    /// </summary>
    public float CompassSize = 175f;
    public bool DynamicRotation = true;
    public bool SmoothRotation = true;
    public float LerpRotation = 8f;
    public bool ShowLevelName = true;
    public bool ShowPanelInfo = true;
    public float HitEffectSpeed = 1.5f;
    public Animator? BottonAnimator;
    public Animator? PanelInfoAnimator;
    public Animator? HitEffectAnimator;
    public Vector3 FullMapPosition;
    public Vector3 FullMapRotation;
    public Vector2 FullMapSize;
    /// <summary>
    /// Awake overwrites these three with the panel's layout in the scene whenever MMUIRoot is
    /// assigned.
    /// </summary>
    public Vector3 MiniMapPosition;
    public Vector3 MiniMapRotation;
    public Vector2 MiniMapSize;
    public float LerpTransition = 7f;
    public Texture? MapTexture;
    public Color SpecularColor = new(1f, 1f, 1f, 0.9f);
    public Color EmessiveColor = new(0f, 0f, 0f, 0.9f);
    public float EmissionAmount = 1f;
    public Material? ReferenceMat;
    public Prefab? MapPlane;
    public RectTransform? WorldSpace;
    public bool DefaultRotationMode;
    public Vector3 DeafultMapRot;
    public bool DefaultRotationCircle;

    private Transform? _transform;
    private Km_MasksHelper? _maskHelper;
    private bool _maskLooked;

    /// <summary>The picture plane made at creation (picture type only).</summary>
    public GameObject? MapPlaneInstance { get; private set; }

    /// <summary>
    /// Without a target this falls back to the rig itself, while TargetPosition falls back to the
    /// world origin.
    /// </summary>
    public Transform Target => m_Target is not null ? m_Target.transform : m_Transform;
    public Vector3 TargetPosition => m_Target is not null ? m_Target.transform.position : Vector3.Zero;
    public Transform m_Transform => _transform ??= transform;

    /// <summary>The mask switcher in the rig's hierarchy; a scene that keeps the panel in another hierarchy is searched whole.</summary>
    public Km_MasksHelper? m_maskHelper
    {
        get
        {
            // The flag, not the result, marks the search as done, so a scene without a mask
            // switcher is searched once and not at every toggle.
            if (_maskLooked) return _maskHelper;
            _maskLooked = true;
            _maskHelper = transform.root.gameObject.GetComponentInChildren<Km_MasksHelper>() ?? FindObjectOfType<Km_MasksHelper>();
            return _maskHelper;
        }
    }

    public override void Awake()
    {
        // A new map starts a new list; items make their icons on their first frame, after this.
        Km_MiniMapItems.WithIcons.Clear();
        // Must come before the first LayoutControl, which starts to move the panel and would spoil
        // the recorded corner layout.
        GetMiniMapSize();
        MiniMapCamera = MMCamera;
        MapUIRoot = MMUIRoot;
        // Full screen switches these modes off, so their starting values are remembered here for
        // the way back.
        DefaultRotationMode = DynamicRotation;
        DeafultMapRot = m_Transform.eulerAngles;
        DefaultRotationCircle = useCompassRotation;
        if (m_Type == RenderType.Picture) CreateMapPlane();
        if (m_Mode == RenderMode.Mode3D) ConfigureCanvasCamera();
        // The inspector's height serves only as the default when no zoom has been stored.
        height = Settings.GetFloat(MMHeightKey, height);
        var probes = Runtime.Require.Probes;
        probes.Register("minimap.fullScreen", () => isFullScreen);
        probes.Register("minimap.height", () => height);
        probes.Register("minimap.orthoSize", () => MMCamera is not null ? MMCamera.orthographicSize : 0f);
        probes.Register("minimap.rig", () => m_Transform.position);
        probes.Register("minimap.icons", Km_MiniMapItems.IconReport);
    }

    private void CreateMapPlane()
    {
        if (LayerMask.LayerToName(MiniMapLayerNumber) != MiniMapLayer)
        {
            Log.Error("MiniMap has not defined in Layer Mask list, please added this in place No. 10");
            if (MMUIRoot is not null) MMUIRoot.gameObject.SetActive(false);
            enabled = false;
        }
        if (MapTexture is null)
        {
            Log.Error("Map Texture has not been allocated.");
            return;
        }
        // A scene without the bounds rectangle or the plane template has nothing to lay the picture on.
        if (WorldSpace is null || MapPlane is null)
        {
            Log.Error("The map picture needs a world space rectangle and a plane template.");
            return;
        }
        var p = WorldSpace.localPosition;
        var size = WorldSpace.sizeDelta;
        // The mask is a single bit, 1 << 10, so the map camera draws layer 10 and nothing else of
        // the level.
        if (MMCamera is not null) MMCamera.cullingMask = 1 << MiniMapLayerNumber;
        var plane = Instantiate(MapPlane);
        plane.transform.localPosition = p;
        // The division by 10 fits a template 10 units wide and deep: a rectangle 500 wide gives a
        // scale of 50, and 50 · 10 = 500.
        plane.transform.localScale = new Vector3(size.X / 10f, 1f, size.Y / 10f);
        var renderer = plane.GetComponentInChildren<Renderer>();
        if (renderer is not null)
        {
            // The reference is copied, so the texture and colours set below do not change the
            // shared material.
            var mat = ReferenceMat is not null ? new Material(ReferenceMat) : new Material("Unlit/Texture");
            mat.mainTexture = MapTexture;
            mat.SetTexture("_EmissionMap", MapTexture);
            mat.SetFloat("_EmissionScaleUI", EmissionAmount);
            mat.SetColor("_EmissionColor", EmessiveColor);
            mat.SetColor("_SpecColor", SpecularColor);
            renderer.material = mat;
        }
        MapPlaneInstance = plane;
    }

    private void ConfigureCanvasCamera()
    {
        var cam = Camera.main ?? Camera.current;
        if (cam is null)
        {
            Log.Warning("Not to have found a camera to configure,please assign this.");
            return;
        }
        if (m_Canvas is null) return;
        m_Canvas.worldCamera = cam;
        // The canvas is drawn after the scene with the camera's perspective, not as geometry in front of it, so the
        // camera keeps its near plane: pulled in to 0.015 it would show the inside of the hero's head up close.
        m_Canvas.planeDistance = 0.1f;
    }

    public override void Update()
    {
        // The steps below use m_Target and MMCamera without checking them again, so this test has
        // to stay ahead of them.
        if (m_Target is null || MMCamera is null) return;
        Keys();
        PositionControl();
        RotationControl();
        LayoutControl();
    }

    private void Keys()
    {
        if (Input.GetKeyDown(ToogleKey)) ToggleSize();
        // The wheel zooms as the keys do: a notch away from the player zooms in.
        float wheel = Input.mouseScrollDelta.Y;
        // The limit is tested before the call, so a key press at the end of the range neither
        // changes the height nor writes to the store.
        if ((Input.GetKeyDown(DecreaseHeightKey) || wheel < 0f) && maxHeight > height) ChangeHeight(true);
        if ((Input.GetKeyDown(IncreaseHeightKey) || wheel > 0f) && minHeight < height) ChangeHeight(false);
    }

    private void PositionControl()
    {
        var target = m_Target!.transform.position;
        if (PlayerIcon is not null && MapUIRoot is not null && MiniMapCamera is not null)
        {
            // Projected before the rig moves below, so the marker uses the camera where it stands
            // now. A viewport point of (0.75, 0.5) in a 200 by 200 panel becomes (50, 0).
            var v = MMCamera!.WorldToViewportPoint(TargetPosition);
            var pos = Km_MiniMap_Utils.CalculateMiniMapPosition(v, MapUIRoot);
            PlayerIcon.rectTransform.anchoredPosition = new Vector2(pos.X, pos.Y);
        }
        // Only keeps the camera above the target; with an orthographic camera the altitude does
        // not alter the zoom. With limits 80 and 5 and a target at height 3 it is 80 + 2.5 + 6 =
        // 88.5.
        var goal = new Vector3(target.X, maxHeight + minHeight / 2f + 2f * target.Y, target.Z);
        var rig = m_Transform;
        // The clamp matters on frames longer than 0.1 s, where a factor above 1 would carry the
        // rig past its goal.
        rig.position = Vector3.Lerp(rig.position, goal, Mathf.Clamp01(Time.deltaTime * 10f));
    }

    private void RotationControl()
    {
        var rig = m_Transform;
        var target = Target;
        if (DynamicRotation)
        {
            float yaw = target.eulerAngles.Y;
            var e = rig.eulerAngles;
            var goal = new Vector3(e.X, yaw, e.Z);
            if (!SmoothRotation)
            {
                rig.eulerAngles = goal;
                return;
            }
            ResetMarkerRotation();
            // The angles are blended as plain numbers, so going from 359 to 1 would swing the map
            // back through 180. A gap over 180 is therefore jumped, and the blend below then has
            // nothing left to do.
            if (MathF.Abs(e.Y - yaw) > 180f)
            {
                rig.eulerAngles = goal;
                e = goal;
            }
            rig.eulerAngles = Vector3.Lerp(e, goal, Mathf.Clamp01(Time.deltaTime * LerpRotation));
            return;
        }
        // Written each frame while the map is fixed, so a rotation set elsewhere lasts only until
        // the next Update.
        rig.eulerAngles = DeafultMapRot;
        if (PlayerIcon is null) return;
        var marker = PlayerIcon.rectTransform;
        // The map stands still, so the marker shows the heading: a yaw of 90 becomes -90 about z,
        // a quarter turn clockwise. In Mode3D the canvas is tied to a camera, so the angle is set
        // relative to the parent.
        if (m_Mode == RenderMode.Mode3D) marker.localEulerAngles = new Vector3(0f, 0f, -target.localEulerAngles.Y);
        else marker.eulerAngles = new Vector3(0f, 0f, -target.eulerAngles.Y);
    }

    private void ResetMarkerRotation()
    {
        if (PlayerIcon is null) return;
        var marker = PlayerIcon.rectTransform;
        if (m_Mode == RenderMode.Mode3D) marker.localRotation = Quaternion.Identity;
        else marker.rotation = Quaternion.Identity;
    }

    private void LayoutControl()
    {
        Vector2 size;
        Vector3 position, rotation;
        if (isFullScreen)
        {
            // RotationControl has already run in this frame, so the fixed view takes hold in the
            // next one, when it sets the rig to DeafultMapRot.
            if (DynamicRotation)
            {
                DynamicRotation = false;
                ResetMapRotation();
            }
            size = FullMapSize;
            position = FullMapPosition;
            rotation = FullMapRotation;
        }
        else
        {
            // Undoes the switch made for full screen, and also any direct write to DynamicRotation
            // that did not go through RotationMap.
            if (DynamicRotation != DefaultRotationMode) DynamicRotation = DefaultRotationMode;
            size = MiniMapSize;
            position = MiniMapPosition;
            rotation = MiniMapRotation;
        }
        float dt = Time.deltaTime;
        if (MMUIRoot is not null)
        {
            float f = Mathf.Clamp01(dt * LerpTransition);
            // Each frame covers a share of the remaining way, so the panel moves fast at first and
            // slows near its goal; at 60 frames per second the share is 7 / 60, about 0.12.
            MMUIRoot.sizeDelta = Vector2.Lerp(MMUIRoot.sizeDelta, size, f);
            MMUIRoot.anchoredPosition = Vector2.Lerp(MMUIRoot.anchoredPosition, new Vector2(position.X, position.Y), f);
            MMUIRoot.localEulerAngles = Vector3.Lerp(MMUIRoot.localEulerAngles, rotation, f);
        }
        MMCamera!.orthographicSize = Mathf.Lerp(MMCamera.orthographicSize, height, dt * LerpHeight);
    }

    public void ToggleSize()
    {
        isFullScreen = !isFullScreen;
        bool full = isFullScreen;
        if (full)
        {
            // With circular mode off, map items are held at the panel's rectangular border instead
            // of on the circle.
            useCompassRotation = false;
            // Not stored, so merely opening the full map leaves the saved zoom alone. A zoom step
            // made in full screen is stored and carries over to the corner map.
            height = maxHeight;
        }
        else
        {
            height = Settings.GetFloat(MMHeightKey, height);
            useCompassRotation = DefaultRotationCircle;
        }
        m_maskHelper?.OnChange(full);
        if (BottonAnimator is not null)
        {
            if (ShowLevelName)
            {
                var banner = BottonAnimator.gameObject;
                if (!banner.activeSelf) banner.SetActive(true);
                var label = banner.GetComponentInChildren<Text>();
                if (label is not null) label.text = LevelName;
                // The animator gets 1 for opening and 2 for closing, as does the info panel's
                // "show" below.
                BottonAnimator.SetInteger("state", full ? 1 : 2);
            }
            else BottonAnimator.gameObject.SetActive(false);
        }
        if (PanelInfoAnimator is not null)
        {
            if (ShowPanelInfo)
            {
                var info = PanelInfoAnimator.gameObject;
                if (!info.activeSelf) info.SetActive(true);
                PanelInfoAnimator.SetInteger("show", full ? 1 : 2);
            }
            else PanelInfoAnimator.gameObject.SetActive(false);
        }
    }

    /// <summary>One zoom step out (<paramref name="b"/> true) or in, kept between the limits and stored.</summary>
    public void ChangeHeight(bool b)
    {
        // The last step is cut short at the limit: with a step of 3 and a maximum of 80, 78
        // becomes 80, not 81.
        height = b ? MathF.Min(maxHeight, height + scrollSensitivity) : MathF.Max(minHeight, height - scrollSensitivity);
        Settings.SetFloat(MMHeightKey, height);
    }

    // Argument-free forms for the on-screen zoom buttons.
    public void ZoomOut() => ChangeHeight(true);
    public void ZoomIn() => ChangeHeight(false);

    public void DoHitEffect()
    {
        if (HitEffectAnimator is null)
        {
            Log.Warning("Please assign Hit animator for play effect!");
            return;
        }
        HitEffectAnimator.speed = HitEffectSpeed;
        // Starting at normalised time 0 restarts the effect when a new hit arrives while it is
        // still playing.
        HitEffectAnimator.Play("HitEffect", 0, 0f);
    }

    /// <summary>Creates a map item from a record; null (with a message) when the template cannot make one.</summary>
    public Km_MiniMapItems? CreateNewItem(Km_ItemInfoMM item)
    {
        if (ItemPrefab is null)
        {
            Log.Warning("The minimap has no item template to create map items from.");
            return null;
        }
        var go = Instantiate(ItemPrefab, item.Position, Quaternion.Identity);
        var mi = go.GetComponent<Km_MiniMapItems>();
        if (mi is null)
        {
            Log.Warning($"The item template '{ItemPrefab.name}' carries no map item.");
            return null;
        }
        // These fields are set before the item's Start, which builds the icon from them. Without a
        // target in the record the template's own stays, and if that is missing too the item
        // follows itself, at the position given above.
        if (item.Target is not null) mi.Target = item.Target;
        mi.Size = item.Size;
        mi.IconColor = item.Color;
        mi.isInteractable = item.Interactable;
        mi.m_Effect = item.Effect;
        // A record without a sprite keeps the template's icon.
        if (item.Sprite is not null) mi.Icon = item.Sprite;
        return mi;
    }

    /// <summary>
    /// Pitches the rig to look straight down with a yaw of 0, so world +Z points up on the map.
    /// </summary>
    public void ResetMapRotation() => m_Transform.eulerAngles = new Vector3(90f, 0f, 0f);

    public void RotationMap(bool mode)
    {
        // Ignored in full screen, where rotation is forced off; accepting it would overwrite the
        // mode that the corner map returns to.
        if (isFullScreen) return;
        DynamicRotation = mode;
        DefaultRotationMode = mode;
    }

    /// <summary>
    /// Sets only the flag, so LayoutControl eases the panel over; zoom, mask, circular mode and
    /// banners change in ToggleSize alone.
    /// </summary>
    public void ChangeMapSize(bool fullscreen) => isFullScreen = fullscreen;

    /// <summary>
    /// Records the panel as it stands now, so it has to be called while the panel is in its corner
    /// layout.
    /// </summary>
    public void GetMiniMapSize()
    {
        if (MMUIRoot is null) return;
        MiniMapSize = MMUIRoot.sizeDelta;
        var a = MMUIRoot.anchoredPosition;
        MiniMapPosition = new Vector3(a.X, a.Y, 0f);
        MiniMapRotation = MMUIRoot.eulerAngles;
    }

    /// <summary>
    /// The counterpart for the full-screen layout: the panel must already have its full-screen size
    /// and place when this is called, or LayoutControl will ease to the wrong goal.
    /// </summary>
    public void GetFullMapSize()
    {
        if (MMUIRoot is null) return;
        FullMapSize = MMUIRoot.sizeDelta;
        var a = MMUIRoot.anchoredPosition;
        FullMapPosition = new Vector3(a.X, a.Y, 0f);
        FullMapRotation = MMUIRoot.eulerAngles;
    }
}
