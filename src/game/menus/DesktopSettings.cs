/*
 * Keeps four desktop choices in step between the settings store and the running game. ApplyStored
 * pushes the stored values into the screen and input state. From then on the toggles flip the live
 * value and store the result, while Update polls the slider and turns its position into a
 * sensitivity. Update also redraws the ON/OFF labels from the live state, so they follow a change
 * made outside this screen too.
 */
namespace TarvelHero.Game;

/// <summary>
/// What a desktop player expects in the settings next to the volumes: full screen, the frame-time readout, mouse
/// sensitivity and inverted look. Kept under keys of our own and applied the moment they change.
/// </summary>
public sealed class DesktopSettings : Behaviour
{
    public const string FullScreenKey = "FullScreen", FrameTimeKey = "ShowFrameTime", SensitivityKey = "MouseSensitivity", InvertKey = "InvertLook";
    public const float MinSensitivity = 0.02f, MaxSensitivity = 0.3f, DefaultSensitivity = 0.1f;

    public Button? fullScreenButton, frameTimeButton, invertButton;
    public Text? fullScreenLabel, frameTimeLabel, invertLabel;
    public Slider? sensitivitySlider;
    /// <summary>
    /// The flags start false, which equals a choice that is off, so _first forces the first write
    /// of each label.
    /// </summary>
    private bool _shownFull, _shownFrame, _shownInvert, _first = true;
    private float _lastSlider = float.NaN;

    /// <summary>Applies the stored choices to the running game (at start-up, before the first scene).</summary>
    public static void ApplyStored()
    {
        // Only a stored 1 acts here; 0 or a missing key leaves the screen mode as it is.
        if (Settings.GetInt(FullScreenKey, 0) == 1) Screen.fullScreen = true;
        Screen.showFrameStats = Settings.GetInt(FrameTimeKey, 0) == 1;
        var input = Input.System;
        input.MouseSensitivity = Math.Clamp(Settings.GetFloat(SensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity);
        input.InvertLookY = Settings.GetInt(InvertKey, 0) == 1;
        InputRebinding.Apply(input, Runtime.Require.Settings);
    }

    public override void Awake()
    {
        fullScreenButton?.onClick.AddListener(ToggleFullScreen);
        frameTimeButton?.onClick.AddListener(ToggleFrameTime);
        invertButton?.onClick.AddListener(ToggleInvert);
        if (sensitivitySlider is not null)
        {
            float s = Math.Clamp(Settings.GetFloat(SensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity);
            // Inverse of the mapping in Update: the default 0.1 gives (0.1 - 0.02) / 0.28, about
            // 0.29 of the slider's travel.
            sensitivitySlider.value = (s - MinSensitivity) / (MaxSensitivity - MinSensitivity);
            // Remembered so the first Update does not take this starting position for a move and
            // store it again.
            _lastSlider = sensitivitySlider.value;
        }
    }

    public void ToggleFullScreen()
    {
        Screen.fullScreen = !Screen.fullScreen;
        Settings.SetInt(FullScreenKey, Screen.fullScreen ? 1 : 0);
    }

    public void ToggleFrameTime()
    {
        Screen.showFrameStats = !Screen.showFrameStats;
        Settings.SetInt(FrameTimeKey, Screen.showFrameStats ? 1 : 0);
    }

    public void ToggleInvert()
    {
        var input = Input.System;
        input.InvertLookY = !input.InvertLookY;
        Settings.SetInt(InvertKey, input.InvertLookY ? 1 : 0);
    }

    public override void Update()
    {
        if (sensitivitySlider is not null && sensitivitySlider.value != _lastSlider)
        {
            _lastSlider = sensitivitySlider.value;
            // Maps 0..1 onto the sensitivity range: a slider at 0.5 gives 0.02 + 0.5 * 0.28 =
            // 0.16.
            float s = MinSensitivity + _lastSlider * (MaxSensitivity - MinSensitivity);
            Input.System.MouseSensitivity = s;
            Settings.SetFloat(SensitivityKey, s);
        }
        bool full = Screen.fullScreen, frame = Screen.showFrameStats, inv = Input.System.InvertLookY;
        if (_first || full != _shownFull) { _shownFull = full; Label(fullScreenLabel, full); }
        if (_first || frame != _shownFrame) { _shownFrame = frame; Label(frameTimeLabel, frame); }
        if (_first || inv != _shownInvert) { _shownInvert = inv; Label(invertLabel, inv); }
        _first = false;
    }

    private static void Label(Text? t, bool on) { if (t is not null) t.text = on ? "ON" : "OFF"; }
}
