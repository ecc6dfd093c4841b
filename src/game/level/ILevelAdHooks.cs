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
    /// The <see cref="Ads_Manager"/> while it lives (the start-up scene makes it). Null on purpose where none was
    /// made, as in a level built straight by a test: the level then shows no advertisement.
    /// </summary>
    public static ILevelAdHooks? Shared;
}
