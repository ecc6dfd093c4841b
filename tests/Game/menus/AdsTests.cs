/*
 * Exercises the ad wrapper and the share button by running a real Runtime with simulated time and
 * reading the results from stored settings, ad counters and open windows. AdsFixture loads scene
 * 0, which creates the wrapper, and ticks once; each test then calls a wrapper hook and moves the
 * clock with Seconds. Stored values have to be given to the fixture's constructor, because the
 * scene is built inside it. Ads.System is reached statically, so a test reads it while its own
 * fixture is alive.
 */
namespace TarvelHero.Game.Tests;

/// <summary>The wrapper on its own, in a start-up scene whose next scene is an empty menu.</summary>
public sealed class AdsFixture : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public readonly ScriptedInputSource Input = new();
    public Ads_Manager A = null!;
    public HouseAdNetwork House => (HouseAdNetwork)Ads.System.Network;

    public AdsFixture(Action<ISettingsStore>? setup = null)
    {
        // Settings are written before LoadNow so the wrapper already finds them when it is created
        // and during the first tick.
        setup?.Invoke(Rt.Settings);
        Rt.GetSystem<InputSystem>().AddSource(Input);
        Rt.Scenes.Register(new SceneDefinition(0, "Startup", _ => A = new GameObject("Ads_Manager").AddComponent<Ads_Manager>()));
        Rt.Scenes.Register(new SceneDefinition(1, "Menu", _ => new GameObject("MenuRoot")));
        Rt.Scenes.LoadNow(0);
        Rt.Tick(1f / 60f);
    }

    /// <summary>
    /// The small tolerance keeps float rounding from adding a tick: 0.5 s at 1/60 must be 30 ticks,
    /// though thirty summed steps may land just under 0.5. The default step of 0.25 is exact in
    /// binary, so long waits add up without drift.
    /// </summary>
    public void Seconds(float s, float dt = 0.25f) { for (float t = 0f; t < s - 1e-4f; t += dt) Rt.Tick(dt); }
    public void Dispose() => Rt.Dispose();
}

public class AdsTests
{
    [Fact]
    public void The_wrapper_survives_scene_loads_boots_the_menu_and_serves_the_levels_hooks()
    {
        using var f = new AdsFixture();
        // With the game clock stopped, reaching the menu within half a second shows that the boot
        // does not wait on scaled time.
        Time.timeScale = 0f;
        f.Seconds(0.5f, 1f / 60f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Same(f.A, Ads_Manager.Instance);
        Assert.Same(f.A, LevelAds.Shared);
        Assert.True(f.House.IsInitialised);
        Assert.True(f.Rt.Probes.Has("ads.interstitials"));
    }

    [Fact]
    public void The_level_exit_rotation_asks_each_time_and_counts_0_1_2_0()
    {
        using var f = new AdsFixture();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.A.LevelFailedAndClearAdsWithOutChartBoost();
            seen.Add(f.Rt.Settings.GetInt("AdsTime"));
        }
        // The second hook continues the counter the first one left at 1, giving 2, so both share
        // the single stored AdsTime.
        f.A.LevelCompleteAndFailedAdWithChartBoost();
        seen.Add(f.Rt.Settings.GetInt("AdsTime"));
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, seen);
        Assert.Equal(5, Ads.System.InterstitialsRequested);
    }

    /// <summary>
    /// The rotation runs over 0, 1 and 2. A stored 5 matches no step, so neither hook requests an
    /// ad or brings the counter back into range.
    /// </summary>
    [Fact]
    public void A_stored_AdsTime_of_5_asks_for_nothing_and_stays()
    {
        using var f = new AdsFixture(s => s.SetInt("AdsTime", 5));
        f.A.LevelFailedAndClearAdsWithOutChartBoost();
        f.A.LevelCompleteAndFailedAdWithChartBoost();
        Assert.Equal(5, f.Rt.Settings.GetInt("AdsTime"));
        Assert.Equal(0, Ads.System.InterstitialsRequested);
    }

    [Fact]
    public void A_video_watched_to_the_end_adds_exactly_25_and_one_closed_early_adds_nothing()
    {
        using var f = new AdsFixture(s => s.SetInt("TotalCoins", 40));
        f.A.ZentraRewardedvideo();
        Assert.True(f.House.VideoOpen);
        // Four seconds is short of the end, so closing here leaves the 40 coins alone. The ten
        // seconds given to the second video are enough, and 40 + 25 makes 65.
        f.Seconds(4f);
        f.House.CloseVideo();
        Assert.Equal(40, f.Rt.Settings.GetInt("TotalCoins"));
        Assert.False(Ads.IsRewardedVideoAvailable());   // the next one is ready 30 s after this one closed
        f.Seconds(29f);
        Assert.False(Ads.IsRewardedVideoAvailable());
        f.Seconds(1f);
        Assert.True(Ads.IsRewardedVideoAvailable());
        f.A.ZentraRewardedvideo();
        f.Seconds(10f);
        Assert.True(EventSystem.ClickObject(f.Rt, "CloseVideo"));
        Assert.Equal(65, f.Rt.Settings.GetInt("TotalCoins"));
    }

    [Fact]
    public void Interstitials_wait_two_minutes_then_show_at_most_once_in_three_and_close_after_two_seconds()
    {
        using var f = new AdsFixture();
        f.A.ShowAdmobInterstitial();
        Assert.Equal((1, 0), (Ads.System.InterstitialsRequested, Ads.System.InterstitialsShown));
        // The first request came right after start and was counted but not shown. 121 s puts the
        // next one past the two-minute opening wait.
        f.Seconds(121f);
        f.A.ShowAdmobInterstitial();
        Assert.Equal(1, Ads.System.InterstitialsShown);
        Assert.True(f.House.InterstitialOpen);
        f.Seconds(1f);
        Assert.False(EventSystem.ClickObject(f.Rt, "CloseAd"));   // not yet
        // Together with the second already waited this makes 2.25 s, past the two seconds during
        // which the close button refuses clicks.
        f.Seconds(1.25f);
        Assert.True(EventSystem.ClickObject(f.Rt, "CloseAd"));
        Assert.False(f.House.InterstitialOpen);
        f.Seconds(120f);
        f.A.PauseAndExitNoButtonFnWithoutChartboost();
        Assert.Equal(1, Ads.System.InterstitialsShown);       // 2 minutes after the last: too soon
        // 120 s after closing was refused; another 60 s makes 180 s since the close and 182.25 s
        // since the ad opened, so the three-minute gap has passed.
        f.Seconds(60f);
        f.A.PauseAndExitNoButtonFnWithoutChartboost();
        Assert.Equal(2, Ads.System.InterstitialsShown);
        f.Input.PressKey(KeyCode.Escape);
        f.Seconds(2.5f);
        f.Input.PressKey(KeyCode.Escape);
        f.Rt.Tick(1f / 60f);
        Assert.False(f.House.InterstitialOpen);               // the key closes it once it may be closed
    }

    [Fact]
    public void Share_copies_the_subject_and_text_and_the_toast_says_so()
    {
        using var f = new AdsFixture();
        // Thirty small frames let the start-up scene give way to the menu first, so the share
        // object and its toast are made in the scene that stays.
        f.Seconds(0.5f, 1f / 60f); // in the menu
        var share = new GameObject("Share").AddComponent<ShareDroid>();
        share.toast = UiFactory.Text(UiFactory.Canvas().transform, "Toast", "");
        // The toast starts hidden, so finding it active later proves that shareText turned it on.
        share.toast.gameObject.SetActive(false);
        share.shareText();
        Assert.Equal("QUILL-O-PATH\nGAME LINK HERE + DESCRIPTION", ((RecordingServices)f.Rt.Services).Copied[0]);
        Assert.True(share.toast.gameObject.activeSelf);
        Assert.Contains("clipboard", share.toast.text);
        f.Seconds(3f);
        Assert.False(share.toast.gameObject.activeSelf);
    }
}
