namespace TarvelHero.Game;

/// <summary>
/// The controls card of the settings: one button per rebindable key showing the key it has now. A click (or Enter on
/// the focused button) waits for the next key; Escape gives up the wait; a key another action had is swapped with
/// the old one; RESET gives every key back its default. The choice is stored at once and kept.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>The card that holds the rows, shown instead of <see cref="settingsCard"/> while open.</summary>
    public GameObject? card, settingsCard;
    public Text? hint;
    public Button? resetButton, openButton, backButton;
    /// <summary>One per key: its button, the label on it, what the row says it does, and what it binds.</summary>
    public readonly List<(Button Button, Text Label, string Caption, string Action, bool Negative)> rows = new();

    public const string IdleHint = "Click a key to change it.";

    /// <summary>While a key is awaited, the menu's keyboard navigation stands aside (and in the frame the wait ends).</summary>
    public static bool TakesKeys => _listeningFrame >= 0 || _endedFrame == Time.frameCount;

    private static int _listeningFrame = -1, _endedFrame = -1;
    private int _listening = -1;

    public override void Awake()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            int row = i;
            rows[i].Button.onClick.AddListener(() => Listen(row));
        }
        resetButton?.onClick.AddListener(ResetKeys);
        openButton?.onClick.AddListener(Open);
        backButton?.onClick.AddListener(Close);
        Refresh();
    }

    public void Open()
    {
        settingsCard?.SetActive(false);
        card?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        StopListening();
        card?.SetActive(false);
        settingsCard?.SetActive(true);
    }

    public void Listen(int row)
    {
        _listening = row;
        _listeningFrame = Time.frameCount; // the click's or Enter's own frame does not count as the new key
        if (hint is not null) hint.text = $"Press a key for {rows[row].Caption} (Escape keeps {Key(row)}).";
    }

    public void ResetKeys()
    {
        StopListening();
        InputRebinding.Reset(Input.System, Runtime.Require.Settings);
        Refresh();
    }

    public override void Update()
    {
        if (_listening < 0) return;
        if (card is not null && !card.activeInHierarchy) { StopListening(); return; }
        if (Time.frameCount == _listeningFrame || !Input.System.TryGetDeviceKeyDown(out var key) || InputBindings.IsMouseButton(key)) return;
        var (_, _, caption, action, negative) = rows[_listening];
        StopListening();
        if (key == KeyCode.Escape) return;
        bool taken = InputRebinding.Assign(Input.System, Runtime.Require.Settings, action, negative, key);
        Refresh();
        if (hint is not null) hint.text = taken ? $"{caption}: {InputBindings.KeyName(key)}." : $"{InputBindings.KeyName(key)} is kept for the menus and the window.";
    }

    private void StopListening()
    {
        if (_listening >= 0) _endedFrame = Time.frameCount;
        _listening = -1;
        _listeningFrame = -1;
        if (hint is not null) hint.text = IdleHint;
    }

    private string Key(int row) => InputBindings.KeyName(InputRebinding.Current(Input.System.Bindings, rows[row].Action, rows[row].Negative));

    private void Refresh()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].Label.text = Key(i);
    }

    // The settings panel closing closes the card with it, so the settings open on their own card next time.
    public override void OnDisable() => Close();

    public override void OnDestroy()
    {
        if (_listening >= 0) StopListening();
    }
}
