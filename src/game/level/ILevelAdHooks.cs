namespace TarvelHero.Game;

/// <summary>The advertising calls the level makes at its exits and at pause; the advertising wrapper implements them.</summary>
public interface ILevelAdHooks
{
    void PauseAndExitNoButtonFnWithoutChartboost();
    void LevelFailedAndClearAdsWithOutChartBoost();
    void ShowAdmobInterstitial();
}

/// <summary>The shared advertising wrapper, if one runs; the level's calls do nothing while there is none.</summary>
public static class LevelAds
{
    /// <summary>
    /// Null on purpose: nothing sets it until the menus' advertising wrapper starts and registers itself, so
    /// until then a level shows no advertisement at its exits or at pause.
    /// </summary>
    public static ILevelAdHooks? Shared;
}
