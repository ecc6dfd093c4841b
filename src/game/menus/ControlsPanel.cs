namespace TarvelHero.Game;

/// <summary>
/// The controls card of the settings: one button per rebindable key showing the key it has now, and beside it one per
/// rebindable gamepad button. A click (or Enter on the focused button) waits for the next key, or pad button; Escape
/// (or the pad's Start) gives up the wait; a key or button another action had is swapped with the old one; RESET
/// gives every key and button back its default. The choice is stored at once and kept.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>The card that holds the rows, shown instead of <see cref="settingsCard"/> while open.</summary>
    public GameObject? card, settingsCard;
    public Text? hint;
    public Button? resetButton, openButton, backButton;
    /// <summary>One per key: its button, the label on it, what the row says it does, and what it binds.</summary>
    public readonly List<(Button Button, Text Label, string Caption, string Action, bool Negative)> rows = new();
    /// <summary>One per rebindable gamepad button: its button, the label on it, what the row says it does, and its action.</summary>
    public readonly List<(Button Button, Text Label, string Caption, string Action)> padRows = new();

    public const string IdleHint = "Click a key to change it.";

    /// <summary>What the awaited box reads until the new key or button comes.</summary>
    public const string Awaiting = "...";

    /// <summary>While a key is awaited, the menu's keyboard navigation stands aside (and in the frame the wait ends).</summary>
    public static bool TakesKeys => _listeningFrame >= 0 || _endedFrame == Time.frameCount;

    private static int _listeningFrame = -1, _endedFrame = -1;
    private int _listening = -1;
    private bool _listeningPad;

    public override void Awake()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            int row = i;
            rows[i].Button.onClick.AddListener(() => Listen(row));
        }
        for (int i = 0; i < padRows.Count; i++)
        {
            int row = i;
            padRows[i].Button.onClick.AddListener(() => ListenPad(row));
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
        StopListening();
        _listening = row;
        _listeningPad = false;
        _listeningFrame = Time.frameCount; // the click's or Enter's own frame does not count as the new key
        if (hint is not null) hint.text = $"Press a key for {rows[row].Caption} (Escape keeps {Key(row)}).";
        rows[row].Label.text = Awaiting;
    }

    public void ListenPad(int row)
    {
        StopListening();
        _listening = row;
        _listeningPad = true;
        _listeningFrame = Time.frameCount; // the press that chose the row (the pad's A) is not the new button
        if (hint is not null) hint.text = $"Press a gamepad button for {padRows[row].Caption} (Start or Escape keeps {Pad(row)}).";
        padRows[row].Label.text = Awaiting;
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
        if (Time.frameCount == _listeningFrame) return;
        if (_listeningPad) { PadUpdate(); return; }
        if (!Input.System.TryGetDeviceKeyDown(out var key) || InputBindings.IsMouseButton(key)) return;
        var (_, _, caption, action, negative) = rows[_listening];
        StopListening();
        if (key == KeyCode.Escape) return;
        bool taken = InputRebinding.Assign(Input.System, Runtime.Require.Settings, action, negative, key);
        Refresh();
        if (hint is not null) hint.text = taken ? $"{caption}: {InputBindings.KeyName(key)}." : $"{InputBindings.KeyName(key)} is kept for the menus and the window.";
    }

    private void PadUpdate()
    {
        bool escape = Input.System.TryGetDeviceKeyDown(out var key) && key == KeyCode.Escape;
        GamepadButton button = default;
        if (!escape && !Input.System.TryGetDevicePadButtonDown(out button)) return;
        var (_, _, caption, action) = padRows[_listening];
        StopListening();
        if (escape || button == GamepadButton.Start) return;
        bool taken = InputRebinding.AssignPad(Input.System, Runtime.Require.Settings, action, button);
        Refresh();
        if (hint is not null) hint.text = taken ? $"{caption}: {InputBindings.PadName(button)}." : $"{InputBindings.PadName(button)} is kept for the menus.";
    }

    private void StopListening(bool restoreLabel = true)
    {
        if (_listening >= 0)
        {
            _endedFrame = Time.frameCount;
            if (restoreLabel)
            {
                if (_listeningPad) padRows[_listening].Label.text = Pad(_listening);
                else rows[_listening].Label.text = Key(_listening);
            }
        }
        _listening = -1;
        _listeningFrame = -1;
        if (hint is not null) hint.text = IdleHint;
    }

    private string Key(int row) => InputBindings.KeyName(InputRebinding.Current(Input.System.Bindings, rows[row].Action, rows[row].Negative));

    private string Pad(int row) => InputBindings.PadName(InputRebinding.CurrentPad(Input.System.Bindings, padRows[row].Action));

    private void Refresh()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].Label.text = Key(i);
        for (int i = 0; i < padRows.Count; i++) padRows[i].Label.text = Pad(i);
    }

    // The settings panel closing closes the card with it, so the settings open on their own card next time.
    public override void OnDisable() => Close();

    public override void OnDestroy()
    {
        if (_listening >= 0) StopListening(restoreLabel: false);
    }
}
