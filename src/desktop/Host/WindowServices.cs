using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>The window's services: addresses go to the desktop's opener, text to the window system's clipboard.</summary>
public sealed class WindowServices : IPlatformServices
{
    private readonly DesktopOpener _opener = new();

    public void OpenUrl(Uri url) => _opener.OpenUrl(url);

    public bool CopyToClipboard(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
