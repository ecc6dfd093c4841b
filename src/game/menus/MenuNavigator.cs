namespace TarvelHero.Game;

/// <summary>
/// Keyboard and gamepad for a menu scene: the arrows (or the d-pad) move the focus between the shown buttons in
/// reading order, Enter (or A) presses the focused one as a click would, Escape (or B) presses the back control
/// of the first shown panel that has one. The focused button carries a frame; a click focuses what it clicked. While the level carousel is shown,
/// left, right and the mouse wheel move it instead, and the focus follows its clickable thumbnail.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>Where the buttons are looked for (the menu's canvas).</summary>
    public Transform? root;
    /// <summary>The focus frame; it is laid over the focused button.</summary>
    public RectTransform? highlight;
    public Slider_Menu? carousel;
    /// <summary>Panels and the control that takes them back, checked in order: the first shown panel wins.</summary>
    public List<(GameObject Panel, Button Back)> backs = new();
    /// <summary>Buttons that take the focus first when they come into view: a question's safe answer, so an Enter
    /// pressed out of habit does not confirm it.</summary>
    public List<Button> focusFirst = new();

    private Button[] _all = Array.Empty<Button>();
    private readonly List<Button> _eligible = new();
    private Button? _focused;
    // Set when the carousel comes into view: the focus goes to its thumbnail as soon as the carousel has laid it out.
    private bool _wantThumbnail, _carouselWasShown;
    private static readonly Comparison<Button> ReadingOrder = CompareReading;

    public Button? Focused => _focused;

    public override void Start()
    {
        if (root is not null) _all = root.GetComponentsInChildren<Button>(true);
        // A pointer click moves the focus too, so the frame never sits on one button while another is in use.
        foreach (var b in _all)
        {
            var button = b;
            button.onClick.AddListener(() => _focused = button);
        }
    }

    public override void Update()
    {
        if (Ads.IsShowingFullScreen || ControlsPanel.TakesKeys) // the ad card, or a key being rebound, has the keys
        {
            PlaceHighlight();
            return;
        }
        var es = EventSystem.current;
        if (es is null) return;
        bool carouselShown = carousel is not null && carousel.gameObject.activeInHierarchy;
        bool up = Input.GetKeyDown(KeyCode.UpArrow), down = Input.GetKeyDown(KeyCode.DownArrow);
        bool left = Input.GetKeyDown(KeyCode.LeftArrow), right = Input.GetKeyDown(KeyCode.RightArrow);
        if (carouselShown)
        {
            float wheel = Input.mouseScrollDelta.Y;
            if (right || wheel < 0f) carousel!.NextButton();
            if (left || wheel > 0f) carousel!.PreviousButton();
            left = right = false;
        }

        if (carouselShown && !_carouselWasShown) _wantThumbnail = true;
        _carouselWasShown = carouselShown;
        if (_focused is null || !Eligible(es, _focused) || (carouselShown && (_wantThumbnail || IsThumbnail(_focused))))
            Refocus(es, carouselShown);
        if (up || left || down || right) _wantThumbnail = false;
        if (up || left) Step(es, -1);
        if (down || right) Step(es, +1);
        PlaceHighlight();

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (_focused is not null) es.Click(_focused.gameObject, out _);
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            foreach (var (panel, back) in backs)
                if (panel.activeInHierarchy && back.gameObject.activeInHierarchy) { es.Click(back.gameObject, out _); break; }
        }
    }

    private bool IsThumbnail(Button b) => carousel is not null && b.transform.parent == carousel.ScrollContent?.transform;

    // A locked thumbnail can hold the focus (its lock then takes the press); any other button must be clickable.
    private bool Eligible(EventSystem es, Button b) =>
        IsThumbnail(b) ? b.gameObject.activeInHierarchy && b.IsInteractable() : es.IsClickable(b.gameObject);

    /// <summary>Keeps the focus on the carousel's clickable thumbnail while it shows; else the first button in reading order.</summary>
    private void Refocus(EventSystem es, bool carouselShown)
    {
        bool wasThumbnail = _focused is not null && IsThumbnail(_focused);
        Gather(es);
        Button? pick = null;
        if (carouselShown && (wasThumbnail || _wantThumbnail || _focused is null || !Eligible(es, _focused)))
            foreach (var b in _eligible) if (IsThumbnail(b)) { pick = b; _wantThumbnail = false; break; }
        if (pick is null && _focused is not null && Eligible(es, _focused)) pick = _focused;
        if (pick is null)
            foreach (var b in focusFirst) if (Eligible(es, b)) { pick = b; break; }
        if (pick is null && _eligible.Count > 0) pick = _eligible[0];
        _focused = pick;
    }

    private void Step(EventSystem es, int by)
    {
        Gather(es);
        if (_eligible.Count == 0) { _focused = null; return; }
        int i = _focused is null ? -1 : _eligible.IndexOf(_focused);
        i = i < 0 ? 0 : (i + by + _eligible.Count) % _eligible.Count;
        _focused = _eligible[i];
    }

    private void Gather(EventSystem es)
    {
        _eligible.Clear();
        foreach (var b in _all) if (Eligible(es, b)) _eligible.Add(b);
        _eligible.Sort(ReadingOrder);
    }

    // Top to bottom, then left to right; rows are 24 units tall so a row's buttons count as level.
    private static int CompareReading(Button a, Button b)
    {
        var pa = EventSystem.ScreenCentre(a.rectTransform);
        var pb = EventSystem.ScreenCentre(b.rectTransform);
        if (MathF.Abs(pa.Y - pb.Y) > 24f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private void PlaceHighlight()
    {
        if (highlight is null) return;
        if (_focused is null)
        {
            if (highlight.gameObject.activeSelf) highlight.gameObject.SetActive(false);
            return;
        }
        if (highlight.transform.parent != _focused.transform)
        {
            highlight.transform.SetParent(_focused.transform, false);
            highlight.anchorMin = Vector2.Zero;
            highlight.anchorMax = Vector2.One;
            highlight.offsetMin = new Vector2(-7f, -7f);
            highlight.offsetMax = new Vector2(7f, 7f);
            highlight.transform.localScale = Vector3.One;
        }
        if (highlight.transform.GetSiblingIndex() != _focused.transform.childCount - 1) highlight.transform.SetAsLastSibling();
        if (!highlight.gameObject.activeSelf) highlight.gameObject.SetActive(true);
    }
}
