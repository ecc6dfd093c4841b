namespace TarvelHero.Game;

/// <summary>Addresses of the game's page in the app store. The host is configurable; path and query key are fixed.</summary>
public static class StoreLink
{
    /// <summary>A placeholder host of our own until a store is chosen; the desktop may override it.</summary>
    public static string Host = "apps.tarvelhero.example";

    public static string DetailsPage(string applicationId) =>
        "https://" + Host + "/store/apps/details?id=" + Uri.EscapeDataString(applicationId);
}
