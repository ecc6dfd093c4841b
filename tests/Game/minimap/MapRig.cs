/*
 * Builds a small, complete minimap scene in code, so that tests need no assets. The constructor
 * prepares the static state, settings and input first and then loads a scene whose builder, Build,
 * creates the objects and wires them into Km_MiniMaps. The configure and extra callbacks run at
 * the end of Build and can override that wiring before the map sets itself up. Afterwards tests
 * add items with Item, advance time with Step and search the log with Logged. Dispose must run,
 * because Km_MiniMaps keeps static state that outlives the runtime.
 */
namespace TarvelHero.Game.Tests;

/// <summary>
/// A minimap in miniature: a player, the rig with its orthographic map camera settled over the player (30 units of
/// half view, square), a 200 × 200 panel, a picture and its plane, the banner, legend and hit-flash controllers.
/// One physics step per frame.
/// </summary>
internal sealed class MapRig : IDisposable
{
    /// <summary>
    /// Fixed frame time in seconds: 50 steps make one second, so 80 steps are 1.6 s and 150 are 3
    /// s.
    /// </summary>
    public const float Dt = 0.02f;

    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public readonly ScriptedInputSource Pad = new();
    public GameObject Player = null!;
    public Km_MiniMaps Map = null!;
    public Camera Camera = null!;
    public RectTransform Panel = null!;
    public Image Marker = null!;
    public Animator Banner = null!, Info = null!, Flash = null!;
    public Text BannerText = null!;
    public Km_MasksHelper Masks = null!;
    /// <summary>
    /// The two masks are separate instances so that tests can tell by reference which one is shown.
    /// </summary>
    public readonly Sprite RoundMask = Sprite.FromPixels("round", 1, 1, new byte[4]), WideMask = Sprite.FromPixels("wide", 1, 1, new byte[4]);

    /// <summary>An icon template: an image with the fading icon component.</summary>
    public static readonly Prefab Icon = new("Icon", () =>
    {
        // The factory makes a fresh object per call. TargetGrapihc is left unset, and no
        // CanvasGroup is added here although tests read one from the finished icon.
        var go = new GameObject("Icon");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 100f);
        go.AddComponent<Image>();
        go.AddComponent<Km_Icon_Item>();
        return go;
    });

    public MapRig(Action<MapRig>? configure = null, Action<MapRig>? extra = null, Vector3? player = null, float? storedHeight = null, bool fullScreen = false)
    {
        // Set before the scene loads, because the new map takes its starting layout from this
        // static flag.
        Km_MiniMaps.isFullScreen = fullScreen;
        // Null writes nothing, so the map keeps its default zoom; any other value must be stored
        // before loading, since the map reads it when it is created.
        if (storedHeight is { } h) Rt.Settings.SetFloat(Km_MiniMaps.MMHeightKey, h);
        Rt.GetSystem<InputSystem>().AddSource(Pad);
        // The load completes within this call, so Map, Panel and the other fields are filled when
        // the constructor returns.
        Rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => Build(player ?? new Vector3(0f, 10f, 0f), configure, extra)));
    }

    private void Build(Vector3 playerAt, Action<MapRig>? configure, Action<MapRig>? extra)
    {
        // The tag is set along with the name so that code looking for the player by tag can find
        // it.
        Player = new GameObject("Player") { tag = "Player" };
        Player.transform.position = playerAt;

        var ui = new GameObject("MapCanvas");
        ui.AddComponent<RectTransform>();
        var panelObject = new GameObject("Map");
        panelObject.transform.SetParent(ui.transform, false);
        Panel = panelObject.AddComponent<RectTransform>();
        // A 200-unit square gives a half size of 100, the figure the position tests are worked out
        // from.
        Panel.sizeDelta = new Vector2(200f, 200f);
        Panel.anchoredPosition = new Vector2(-16f, -96f);
        panelObject.AddComponent<Image>();
        Masks = panelObject.AddComponent<Km_MasksHelper>();
        Masks.MiniMapMask = RoundMask;
        Masks.WorldMapMask = WideMask;
        Marker = new GameObject("PlayerIcon").AddComponent<Image>();
        Marker.transform.SetParent(Panel.transform, false);
        Banner = Controlled("Banner", "state", out BannerText);
        Info = Controlled("Info", "show", out _);
        Flash = Controlled("Flash", "unused", out _);

        var rig = new GameObject("MiniMapRig");
        // This is the rig's resting place above the player: for a player at height 10 it is 82.5 +
        // 20 = 102.5. Starting there means the follow easing does not disturb the icon positions.
        rig.transform.position = new Vector3(playerAt.X, 82.5f + 2f * playerAt.Y, playerAt.Z);
        // A pitch of 90 degrees points the camera straight down, with north (+z) at the top of the
        // map.
        rig.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        Camera = rig.AddComponent<Camera>();
        Camera.orthographic = true;
        // Half the view height in world units; with aspect 1 the half width is 30 as well.
        Camera.orthographicSize = 30f;
        Camera.aspect = 1f;
        Camera.farClipPlane = 1000f;

        var bounds = new GameObject("WorldSpace").AddComponent<RectTransform>();
        // The world rectangle the map picture covers. The plane made from it is expected at this
        // position with a tenth of this size as its scale, 80 by 60.
        bounds.sizeDelta = new Vector2(800f, 600f);
        bounds.transform.localPosition = new Vector3(40f, 10f, -20f);

        // The fields are filled after the component is added. That works because the plane and
        // camera setup runs after Build returns, which is also why the callbacks can still change
        // or clear these fields.
        Map = rig.AddComponent<Km_MiniMaps>();
        Map.m_Target = Player;
        Map.LevelName = "LEVEL 3";
        Map.MMCamera = Camera;
        Map.MMUIRoot = Panel;
        Map.PlayerIcon = Marker;
        Map.ItemPrefab = new Prefab("Item", () =>
        {
            var go = new GameObject("Item");
            go.AddComponent<Km_MiniMapItems>().GraphicPrefab = Icon;
            return go;
        });
        Map.BottonAnimator = Banner;
        Map.PanelInfoAnimator = Info;
        Map.HitEffectAnimator = Flash;
        Map.FullMapSize = new Vector2(960f, 672f);
        Map.FullMapPosition = new Vector3(-24f, -24f, 0f);
        Map.MapTexture = new Texture2D(4, 4);
        Map.ReferenceMat = new Material("Unlit/Texture");
        Map.MapPlane = new Prefab("Plane", () => Primitives.CreateObject(PrimitiveType.Plane, "MiniMap"));
        Map.WorldSpace = bounds;
        // Runs after the defaults are in place, so a callback sees a fully wired map and changes
        // just what its test is about.
        configure?.Invoke(this);
        extra?.Invoke(this);
    }

    /// <summary>
    /// Makes an animator with one integer parameter and two states. The parameter name must match
    /// the one the test reads back, and HitEffect must exist for the flash test. The label is a
    /// child, which is where the banner text is written.
    /// </summary>
    private Animator Controlled(string name, string parameter, out Text text)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        text = new GameObject("Label").AddComponent<Text>();
        text.transform.SetParent(go.transform, false);
        var c = new AnimatorController(name);
        c.AddParameter(parameter, AnimatorControllerParameterType.Int);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("HitEffect");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    /// <summary>A map item on a new object at <paramref name="at"/> with the test icon template.</summary>
    public Km_MiniMapItems Item(string name, Vector3 at, Action<Km_MiniMapItems>? set = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var item = go.AddComponent<Km_MiniMapItems>();
        // Set before the callback runs, so a test can replace the template as well as other
        // fields. The icon appears in later frames, so callers step before using it.
        item.GraphicPrefab = Icon;
        set?.Invoke(item);
        return item;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick(Dt);
    }

    /// <summary>
    /// Compares the whole message; to match just a part, search Rt.LogLines directly.
    /// </summary>
    public bool Logged(string message) => Rt.LogLines.Exists(l => l.Message == message);

    public void Dispose()
    {
        // The runtime stops first, then the statics are reset, so the next rig does not start in
        // full screen or hold a camera and panel from this one.
        Rt.Shutdown();
        Km_MiniMaps.isFullScreen = false;
        Km_MiniMaps.MiniMapCamera = null;
        Km_MiniMaps.MapUIRoot = null;
    }
}
