namespace TarvelHero.Platform;

/// <summary>
/// An advertising network as the game sees it. Every request is fire-and-forget: nothing shown is a normal outcome.
/// A rewarded video's callback runs once, on the main thread, after its card closes.
/// </summary>
public interface IAdNetwork
{
    void Initialize();
    void ShowBanner();
    void HideBanner();
    /// <summary>Shows an interstitial when one is ready and the network's frequency rule allows; true when shown.</summary>
    bool ShowInterstitial();
    /// <summary>Shows a rewarded video; <paramref name="completed"/> hears true only for a video watched to the end. False when none was shown.</summary>
    bool ShowRewardedVideo(Action<bool> completed);
    bool IsRewardedVideoAvailable();
    /// <summary>Whether a full-screen card is open (menus leave their keys alone meanwhile).</summary>
    bool IsShowingFullScreen { get; }
}
