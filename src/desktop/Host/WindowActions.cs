using Raylib_cs;
using TarvelHero.Desktop.Rendering;

namespace TarvelHero.Desktop;

/// <summary>
/// The window's own keys, read through the input layer after its poll so a script's <c>key F3</c> works as a
/// keyboard does: F11 or Alt+Enter toggles full screen, F3 the frame overlay, F12 saves a screenshot at the end of
/// the frame into <see cref="ScreenshotFolder"/>. A captured pointer hides and locks the cursor.
/// </summary>
public sealed class WindowActions : RuntimeSystem
{
    private InputSystem _input = null!;
    private RaylibRenderer? _renderer;
    private bool _screenshotWanted, _cursorLocked;

    /// <summary>Whether a captured pointer hides and locks the cursor (not while the bot plays: the watcher keeps the mouse).</summary>
    public bool LockCursor = true;

    /// <summary>Where F12 saves pictures.</summary>
    public string ScreenshotFolder = ".";

    // Right after the input poll, before the game reads the frame's input.
    public override int Order => -900;

    /// <summary>Adds the window keys to a runtime whose window is open.</summary>
    public static WindowActions Install(Runtime rt, RaylibRenderer? renderer, string? screenshotFolder = null)
    {
        var w = new WindowActions
        {
            _input = rt.GetSystem<InputSystem>(),
            _renderer = renderer,
            ScreenshotFolder = screenshotFolder ?? rt.Options.DataDirectory ?? ".",
        };
        rt.AddSystem(w);
        Screen.fullScreen = IsFullScreen;
        return w;
    }

    public override void BeginFrame()
    {
        bool alt = _input.GetKey(KeyCode.LeftAlt) || _input.GetKey(KeyCode.RightAlt);
        if (_input.GetKeyDown(KeyCode.F11) || (alt && _input.GetKeyDown(KeyCode.Return))) Screen.fullScreen = !Screen.fullScreen;
        if (Screen.fullScreen != IsFullScreen)
        {
            // Leave an exclusive full screen the way it was entered; otherwise use a borderless window.
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
        }
        if (_input.GetKeyDown(KeyCode.F3) && _renderer is not null) _renderer.OverlayVisible = !_renderer.OverlayVisible;
        if (_input.GetKeyDown(KeyCode.F12)) RequestScreenshot();
    }

    private static bool IsFullScreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Takes a screenshot at the end of this frame, as F12 does.</summary>
    public void RequestScreenshot() => _screenshotWanted = true;

    public override void EndOfFrame()
    {
        // The game captures the pointer when play starts and frees it for its panels: the cursor follows.
        bool lockIt = LockCursor && _input.PointerCaptured;
        if (lockIt != _cursorLocked)
        {
            if (lockIt) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _cursorLocked = lockIt;
        }
        if (!_screenshotWanted) return;
        _screenshotWanted = false;
        var name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(ScreenshotFolder, name);
        // A folder that cannot be made or written costs the picture, not the game; and only a file that is there is "saved".
        try { WindowLoop.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The screenshot could not be written to {path}: {e.Message}");
            return;
        }
        if (File.Exists(path)) Log.Info($"Screenshot saved to {path}.");
    }
}
