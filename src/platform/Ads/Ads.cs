namespace TarvelHero.Platform;

/// <summary>
/// The running game's advertising: one network per runtime (the house network unless a host sets another), and
/// the counts the trace reports: interstitials asked for and interstitials the network actually showed.
/// </summary>
public sealed class AdsSystem : RuntimeSystem
{
    private IAdNetwork? _network;
    public int InterstitialsRequested { get; private set; }
    public int InterstitialsShown { get; private set; }

    public IAdNetwork Network
    {
        get => _network ??= new HouseAdNetwork(Runtime);
        set => _network = value;
    }

    public bool ShowInterstitial()
    {
        InterstitialsRequested++;
        bool shown = Network.ShowInterstitial();
        if (shown) InterstitialsShown++;
        return shown;
    }

    public override void AfterUpdate() => (_network as HouseAdNetwork)?.Step();
}

/// <summary>The current runtime's advertising network.</summary>
public static class Ads
{
    public static AdsSystem System => Runtime.Require.GetSystem<AdsSystem>();
    public static void Initialize() => System.Network.Initialize();
    public static void ShowBanner() => System.Network.ShowBanner();
    public static void HideBanner() => System.Network.HideBanner();
    public static bool ShowInterstitial() => System.ShowInterstitial();
    public static bool ShowRewardedVideo(Action<bool> completed) => System.Network.ShowRewardedVideo(completed);
    public static bool IsRewardedVideoAvailable() => Runtime.Current is not null && System.Network.IsRewardedVideoAvailable();
    public static bool IsShowingFullScreen => Runtime.Current is not null && System.Network.IsShowingFullScreen;
}
