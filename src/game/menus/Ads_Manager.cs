namespace TarvelHero.Game;

/// <summary>
/// The one advertising wrapper: made in the start-up scene, kept across every scene load, and the way every scene
/// asks for banners, interstitials and rewarded videos. On its first frame it boots the menu.
/// </summary>
public sealed class Ads_Manager : Behaviour, ILevelAdHooks
{
    public static Ads_Manager? Instance;

    public bool UseSmartBannerAtBottom;
    /// <summary>The configured privacy-policy page; a placeholder of ours until a real page exists.</summary>
    public static string PrivacyUrl = "https://privacy.tarvelhero.example/policy";
    public const int VideoReward = 25;

    /// <summary>The pending load of the menu, for the splash's progress bar.</summary>
    public AsyncOperation? bootLoad;

    public override void Awake()
    {
        Instance = this;
        LevelAds.Shared = this;
        DontDestroyOnLoad(gameObject);
        var probes = Runtime.Require.Probes;
        probes.RegisterLasting("ads.interstitials", () => Ads.System.InterstitialsRequested);
        probes.RegisterLasting("ads.shown", () => Ads.System.InterstitialsShown);
        probes.RegisterLasting("ads.videoAvailable", () => Ads.IsRewardedVideoAvailable());
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(LevelAds.Shared, this)) LevelAds.Shared = null;
    }

    public override void Start()
    {
        Time.timeScale = 1f;
        if (UseSmartBannerAtBottom) InitialzeAdmobSmartBannerAtBottom();
        Ads.Initialize();
        bootLoad = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
    }

    public void InitialzeAdmobSmartBannerAtBottom() => Ads.ShowBanner();
    public void ShowAdmobInterstitial() => Ads.ShowInterstitial();
    public void ShowRewardedVideoAdmob() => Ads.ShowRewardedVideo(CompleteMethod);
    public void ShowZentraAd() => Ads.ShowInterstitial();
    public void PauseAndExitNoFnWithChartBosst() => Ads.ShowInterstitial();
    public void PauseAndExitNoButtonFnWithoutChartboost() => Ads.ShowInterstitial();
    public void LevelFailedAndClearAdsWithOutChartBoost() => RotatedInterstitial();
    public void LevelCompleteAndFailedAdWithChartBoost() => RotatedInterstitial();
    public void ZentraRewardedvideo() => Ads.ShowRewardedVideo(CompleteMethod);

    public void CompleteMethod(bool completed)
    {
        if (completed) Settings.SetInt(ProgressKeys.TotalCoins, Settings.GetInt(ProgressKeys.TotalCoins, 0) + VideoReward);
    }

    public void HideBanner() => Ads.HideBanner();
    public void ShowBanner() => Ads.ShowBanner();

    /// <summary>Every call asks for an interstitial and moves the stored counter 0 → 1 → 2 → 0; any other value stops both.</summary>
    private static void RotatedInterstitial()
    {
        int c = Settings.GetInt(ProgressKeys.AdsTime, 0);
        if (c is < 0 or > 2) return;
        Ads.ShowInterstitial();
        Settings.SetInt(ProgressKeys.AdsTime, (c + 1) % 3);
    }

    /// <summary>The app store's page of this game, from the running application's own identifier.</summary>
    public static void OpenStorePage() => Application.OpenURL(StoreLink.DetailsPage(Application.identifier));

    public static void OpenPrivacyPage() => Application.OpenURL(PrivacyUrl);
}
