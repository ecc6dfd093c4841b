namespace TarvelHero.Game;

/// <summary>
/// The level carousel: twenty thumbnails in a horizontal scroll view. It snaps to the nearest thumbnail, grows the
/// one in focus and makes only that one clickable, and glides to a target when an arrow or the game moved it.
/// Its easing factors are given per 1/60 s, so it looks the same at any frame rate.
/// </summary>
public sealed class Slider_Menu : Behaviour
{
    public MainMenuManager? MenuManagerScript;
    public bool Enable_Show_ScrollBar;
    public Scrollbar? HorizontalScrollBar;
    public float k;
    public bool ButtonClicked;
    public float ScrollSteps;
    public RectTransform? ScrollContent;
    public List<GameObject> LevelThumbnails = new();
    public float Element_Width = 300f, Element_Height = 200f, Element_Margin = 40f, Element_Scale = 1.35f;
    public float Transition_In = 0.2f, Transition_Out = 0.2f;
    public bool DesktopPlatform;

    /// <summary>The snapping and gliding factor per 1/60 s.</summary>
    public const float Snap = 0.1f;

    /// <summary>Where the carousel stands for unlock count U = 2..20 (index U − 2): each inside the focus interval of thumbnail U − 1.</summary>
    public static readonly float[] UnlockPositions =
    {
        0.03307001f, 0.08241211f, 0.1377849f, 0.1891373f, 0.2476168f, 0.3013448f, 0.3627484f, 0.417098f, 0.4816083f,
        0.5400878f, 0.6013085f, 0.6544884f, 0.7075874f, 0.7627774f, 0.813216f, 0.8642029f, 0.9179309f, 0.9515568f, 1.0f,
    };

    private Button?[] _buttons = Array.Empty<Button?>();
    private int _focus;

    /// <summary>The index of the thumbnail in focus, as the last frame found it.</summary>
    public int Focus => _focus;

    public override void Start()
    {
        if (MenuManagerScript is null) MenuManagerScript = FindObjectOfType<MainMenuManager>();
        int n = LevelThumbnails.Count;
        float w = Element_Width, h = Element_Height, m = Element_Margin;
        _buttons = new Button?[n];
        for (int i = 0; i < n; i++)
        {
            var rect = LevelThumbnails[i].GetComponent<RectTransform>();
            if (rect is not null)
            {
                rect.sizeDelta = new Vector2(w, h);
                rect.localPosition = new Vector3((w / 2f + m) * (2 * i + 3), 0f, 10f);
            }
            _buttons[i] = LevelThumbnails[i].GetComponent<Button>();
        }
        if (ScrollContent is not null) ScrollContent.sizeDelta = new Vector2((w + 2f * m) * (n + 2), h);
        ScrollSteps = n > 1 ? 1f / (n - 1) : 1f;
        if (GamePlayManager.NextButtonClicked)
        {
            ButtonClicked = true;
            SetTargetFromUnlocks();
        }
        var probes = Runtime.Require.Probes;
        probes.Register("Slider_Menu.k", () => k);
        probes.Register("Slider_Menu.v", () => V);
        probes.Register("Slider_Menu.focus", () => _focus);
    }

    private float V
    {
        get => HorizontalScrollBar?.value ?? 0f;
        set { if (HorizontalScrollBar is not null) HorizontalScrollBar.value = value; }
    }

    /// <summary>The thumbnail whose focus interval holds position p: S·(j − ½) &lt; p ≤ clamp(S·(j + ½), 0, 1).</summary>
    public int FocusIndex(float p)
    {
        int n = LevelThumbnails.Count;
        float s = ScrollSteps;
        for (int j = 0; j < n; j++)
            if (s * (j - 0.5f) < p && p <= Math.Clamp(s * (j + 0.5f), 0f, 1f)) return j;
        return -1;
    }

    /// <summary>A factor per 1/60 s as the factor for this frame's time.</summary>
    public static float PerFrame(float factor, float dt) => 1f - MathF.Pow(1f - factor, 60f * dt);

    public override void Update()
    {
        if (HorizontalScrollBar is not null && HorizontalScrollBar.gameObject.activeSelf != Enable_Show_ScrollBar)
            HorizontalScrollBar.gameObject.SetActive(Enable_Show_ScrollBar);
        // The menu's carousel moves while the game is paused too.
        float dt = Time.unscaledDeltaTime;
        float snap = PerFrame(Snap, dt);
        float s = ScrollSteps;

        bool held = Input.touchCount > 0 || Input.GetMouseButton(0);
        if (!DesktopPlatform && !held)
        {
            int j = FocusIndex(V);
            if (j >= 0) V = V + (s * j - V) * snap;
        }
        int t = FocusIndex(k);
        if (t >= 0) k = k + (s * t - k) * snap;

        int f = FocusIndex(V);
        if (f >= 0) _focus = f;
        float grow = PerFrame(Transition_In, dt), shrink = PerFrame(Transition_Out, dt);
        for (int i = 0; i < LevelThumbnails.Count; i++)
        {
            var tr = LevelThumbnails[i].transform;
            var sc = tr.localScale;
            bool focused = i == f;
            float target = focused ? Element_Scale : 1f, by = focused ? grow : shrink;
            tr.localScale = new Vector3(sc.X + (target - sc.X) * by, sc.Y + (target - sc.Y) * by, 0f);
            if (focused && tr.GetSiblingIndex() != tr.parent!.childCount - 1) tr.SetAsLastSibling();
            if (_buttons[i] is { } b) b.interactable = focused;
        }
        if (ButtonClicked) V = V + (k - V) * snap;
    }

    public void NextButton()
    {
        k = Math.Clamp(k + ScrollSteps, 0f, 1f);
        ButtonClicked = true;
    }

    public void PreviousButton()
    {
        k = Math.Clamp(k - ScrollSteps, 0f, 1f);
        ButtonClicked = true;
    }

    /// <summary>The scroll view's drag: the player takes over from the arrows.</summary>
    public void ContentDrag(float v)
    {
        ButtonClicked = false;
        k = Math.Clamp(v, 0f, 1f);
    }

    public void play()
    {
        ButtonClicked = true;
        MenuManagerScript?.play();
        SetTargetFromUnlocks();
    }

    /// <summary>k from the table for the unlock count; 1 and anything outside 2..20 leave it as it is.</summary>
    private void SetTargetFromUnlocks()
    {
        int u = Settings.GetInt(ProgressKeys.UnlockedLevels, 0);
        if (u >= 2 && u <= 20) k = UnlockPositions[u - 2];
    }
}
