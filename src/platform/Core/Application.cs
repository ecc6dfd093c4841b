using System.Diagnostics;

namespace TarvelHero.Platform;

/// <summary>What the host offers the game: opening a page, copying text.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an already checked address in the user's browser or mail program.</summary>
    void OpenUrl(Uri url);

    /// <summary>Puts text on the clipboard; false when there is none.</summary>
    bool CopyToClipboard(string text);
}

/// <summary>Headless services: records what would have been opened, for tests.</summary>
public sealed class RecordingServices : IPlatformServices
{
    public readonly List<Uri> Opened = new();
    public readonly List<string> Copied = new();
    public void OpenUrl(Uri url) => Opened.Add(url);
    public bool CopyToClipboard(string text) { Copied.Add(text); return true; }
}

/// <summary>Opens addresses with the desktop's opener, passing the address as one argument and never through a shell.</summary>
public sealed class DesktopOpener : IPlatformServices
{
    public void OpenUrl(Uri url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: {e.Message}");
        }
    }

    public bool CopyToClipboard(string text) => false;
}

/// <summary>Application-wide services of the running game.</summary>
public static class Application
{
    private static Runtime R => Runtime.Require;

    /// <summary>The application's identifier, as the store knows it.</summary>
    public static string identifier => R.Options.ApplicationIdentifier;
    public static string version => R.Options.Version;
    public static bool isPlaying => Runtime.Current is not null;
    public static string persistentDataPath => R.Options.DataDirectory ?? "";

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => R.RequestQuit();

    /// <summary>Opens http, https and mailto addresses; anything else is refused with a warning.</summary>
    public static bool OpenURL(string url)
    {
        if (!TryCheckUrl(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        R.Services.OpenUrl(uri!);
        return true;
    }

    public static bool TryCheckUrl(string url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        // Uri would quietly trim, escape or rewrite (\ to /) what a real address never holds: spaces, control
        // characters, quotes, backquotes, pipes, angle brackets. Such a string is refused, not repaired.
        foreach (char c in url) if (!IsUriChar(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto) return false;
        if (u.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(u.Host)) return false;
        if (u.Scheme == Uri.UriSchemeMailto && !url.Contains('@')) return false;
        uri = u;
        return true;
    }

    // The characters RFC 3986 allows in a URI, with % for escapes.
    private static bool IsUriChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || "-._~:/?#[]@!$&'()*+,;=%".Contains(c);

    /// <summary>Copies text to the clipboard and says so in the log.</summary>
    public static bool CopyToClipboard(string text)
    {
        bool ok = R.Services.CopyToClipboard(text);
        Log.Info(ok ? "Copied to the clipboard." : "No clipboard available.");
        return ok;
    }
}
