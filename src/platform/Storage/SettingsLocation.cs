namespace TarvelHero.Platform;

/// <summary>Where the settings file lives when the command line names no folder.</summary>
public static class SettingsLocation
{
    public const string FolderName = "tarvel-hero";
    public const string FileName = "settings.db";

    /// <summary>
    /// $XDG_DATA_HOME/tarvel-hero, else ~/.local/share/tarvel-hero; on Windows and macOS the local application data
    /// folder (%LOCALAPPDATA%, ~/Library/Application Support). Null when the system names no home at all.
    /// </summary>
    public static string? DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Under(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

        // The XDG rules ignore a relative value.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", FolderName);
    }

    private static string? Under(string root) => string.IsNullOrEmpty(root) ? null : Path.Combine(root, FolderName);
}
