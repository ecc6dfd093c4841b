namespace TarvelHero.Game;

/// <summary>
/// Every key the game keeps in the settings store, spelt exactly as stored (including "ToatalUnlockLevels",
/// which saved games already use). Components read and write them at the moment they need them; nothing caches them.
/// </summary>
public static class ProgressKeys
{
    public const string First = "First";
    public const string TotalCoins = "TotalCoins";
    public const string TotalCash = "TotalCash";
    public const string LevelNumber = "LevelNumber";
    public const string UnlockedLevels = "ToatalUnlockLevels";
    public const string Tutorial = "Tutorial";
    public const string RateUs = "RateUs";
    public const string AdsTime = "AdsTime";
    public const string Buy1 = "Buy1", Buy2 = "Buy2", Buy3 = "Buy3";
    public const string IfBuy1 = "IfBuy1", IfBuy2 = "IfBuy2", IfBuy3 = "IfBuy3";
    public const string MusicVolume = "CurVol";
    public const string SoundVolume = "Sound";
    public const string MinimapCameraHeight = "MinimapCameraHeight";
    public const string MinimapExampleMapId = "MMExampleMapID";

    /// <summary>The first launch writes these, in this order, once.</summary>
    public static void WriteFirstLaunchDefaults()
    {
        if (Settings.GetInt(First, 0) != 0) return;
        Settings.SetInt(TotalCoins, 0);
        Settings.SetInt(First, 1);
        Settings.SetInt(TotalCash, 0);
        Settings.SetInt(LevelNumber, 1);
        Settings.SetInt(UnlockedLevels, 1);
        Settings.SetInt(RateUs, 0);
    }
}
