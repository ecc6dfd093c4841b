namespace TarvelHero.Game;

/// <summary>
/// Types its label's text one character every 0.05 s of game time and makes <see cref="PlayButton"/> usable when
/// done. A click on the text, Space or Enter shows it all at once; Enter on the finished text presses the button.
/// The shown length is worked out from the time typed so far, so frame steps never add up to a slower typist.
/// Every shown prefix of the text is made once at the start, so typing allocates nothing in its frames.
/// </summary>
public sealed class Type_Writer : Behaviour, IPointerClickHandler
{
    public const float CharacterTime = 0.05f;

    public Text txt = null!;
    public string story = "";
    public Button? PlayButton;

    private bool _done;
    private float _elapsed;
    private int _shown;
    private int _startFrame;
    private string[] _prefixes = Array.Empty<string>();
    private string? _prefixesOf;

    public override void Start()
    {
        SetButton(false);
        txt = GetComponent<Text>()!;
        story = txt.text;
        txt.text = "";
        var probes = Runtime.Require.Probes;
        probes.Register(gameObject.name, () => txt.text);
        if (PlayButton is not null) probes.Register(PlayButton.gameObject.name + ".interactable", () => PlayButton.interactable);
        _elapsed = 0f;
        _startFrame = Time.frameCount;
        Type();
    }

    // Character i shows at i x 0.05 s; the button wakes 0.05 s after the last one.
    private void Type()
    {
        int due = Math.Min(story.Length, 1 + (int)MathF.Floor(_elapsed / CharacterTime + 1e-4f));
        if (due != _shown)
        {
            _shown = due;
            // Made again only if someone hands the typist a new story.
            if (!ReferenceEquals(_prefixesOf, story))
            {
                _prefixesOf = story;
                _prefixes = new string[story.Length + 1];
                for (int i = 0; i <= story.Length; i++) _prefixes[i] = story.Substring(0, i);
            }
            txt.text = _prefixes[due];
        }
        if (_elapsed + 1e-4f >= story.Length * CharacterTime) Finish();
    }

    public override void Update()
    {
        if (!_done)
        {
            if (Time.frameCount != _startFrame) _elapsed += Time.deltaTime;
            Type();
            if (_done) return;
        }
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (!_done)
        {
            if (enter || Input.GetKeyDown(KeyCode.Space)) Skip();
        }
        else if (enter && PlayButton is not null && PlayButton.isActiveAndEnabled && PlayButton.IsInteractable())
        {
            PlayButton.onClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Skip();

    /// <summary>Shows the whole text at once and lets the player go on.</summary>
    public void Skip()
    {
        if (_done) return;
        _shown = story.Length;
        txt.text = story;
        Finish();
    }

    private void Finish()
    {
        _done = true;
        SetButton(true);
    }

    private void SetButton(bool on)
    {
        if (PlayButton is not null) PlayButton.interactable = on;
    }
}
