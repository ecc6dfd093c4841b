/*
 * Covers the main menu from its first start to leaving it: stored defaults, panel switching,
 * buttons, store links, the video button and volume. Methods on the menu change the pnl name
 * straight away, and the visible panels follow on the next tick, which is why tests run a frame
 * before looking at active objects. Tests about restarts pass one MemorySettingsStore to two
 * fixtures in turn, so anything that carries over has gone through the store.
 */
namespace TarvelHero.Game.Tests;

public class MainMenuTests
{
    /// <summary>
    /// The order matters: the expected arrays in the first-start test list their values by position
    /// in this array.
    /// </summary>
    private static readonly string[] Keys = { "First", "TotalCoins", "TotalCash", "LevelNumber", "ToatalUnlockLevels", "RateUs" };

    [Fact]
    public void First_start_writes_the_defaults_and_a_second_start_changes_none_of_them()
    {
        var store = new MemorySettingsStore();
        using (var f = new MenuFixture(store)) f.Frames(1);
        // The fallback of -1 separates a key that was never written from one stored as 0, as
        // TotalCoins, TotalCash and RateUs are.
        Assert.Equal(new[] { 1, 0, 0, 1, 1, 0 }, Array.ConvertAll(Keys, k => store.GetInt(k, -1)));
        Assert.False(store.HasKey("Tutorial"));
        Assert.False(store.HasKey("AdsTime"));

        // These values differ from the defaults 0, 1 and 1, so a second start that wrote the
        // defaults again would show up.
        store.SetInt("TotalCoins", 75);
        store.SetInt("ToatalUnlockLevels", 6);
        store.SetInt("LevelNumber", 4);
        using (var f = new MenuFixture(store)) f.Frames(1);
        Assert.Equal(new[] { 1, 75, 0, 4, 6, 0 }, Array.ConvertAll(Keys, k => store.GetInt(k, -1)));
    }

    [Theory]
    [InlineData(true, "LevelPnl")]
    [InlineData(false, "MenuPnl")]
    public void The_menu_opens_on_the_level_panel_only_after_a_levels_Next(bool next, string expected)
    {
        using var f = new MenuFixture(nextClicked: next);
        f.Frames(1);
        Assert.Equal(expected, f.M.pnl);
        Assert.True(f.Panel(expected).activeSelf);
    }

    [Theory]
    [InlineData("MenuPnl")]
    [InlineData("settingPnl")]
    [InlineData("LoadingPnl")]
    [InlineData("EscapePnl")]
    [InlineData("LevelPnl")]
    public void Exactly_one_panel_is_shown_for_a_valid_name_and_an_unknown_name_changes_nothing(string name)
    {
        using var f = new MenuFixture();
        f.Frames(1);
        f.M.pnl = name;
        f.Frames(1);
        var all = new[] { "MenuPnl", "settingPnl", "LoadingPnl", "EscapePnl", "LevelPnl" };
        foreach (var p in all) Assert.Equal(p == name, f.Panel(p).activeSelf);
        // An unknown name and then an empty one are tried on top of a valid panel; the panel shown
        // before must stay, so a bad name never leaves the screen blank.
        f.M.pnl = "Nowhere";
        f.Frames(1);
        foreach (var p in all) Assert.Equal(p == name, f.Panel(p).activeSelf);
        f.M.pnl = "";
        f.Frames(1);
        foreach (var p in all) Assert.Equal(p == name, f.Panel(p).activeSelf);
    }

    [Fact]
    public void The_buttons_move_between_panels_as_the_menu_expects()
    {
        using var f = new MenuFixture();
        f.Frames(1);
        // No frame runs between these calls, because the panel name is set inside the button
        // method itself.
        f.M.setting(); Assert.Equal("settingPnl", f.M.pnl);
        f.M.Back(); Assert.Equal("MenuPnl", f.M.pnl);
        f.M.Exit(); Assert.Equal("EscapePnl", f.M.pnl);
        f.M.No(); Assert.Equal("MenuPnl", f.M.pnl);
        f.M.play(); Assert.Equal("LevelPnl", f.M.pnl);
        f.M.yes();
        Assert.True(f.Rt.QuitRequested);
    }

    [Fact]
    public void Playlevel_7_from_a_stopped_clock_runs_the_clock_stores_the_level_and_loads_the_level_scene()
    {
        using var f = new MenuFixture();
        f.Frames(1);
        // Stands for coming back from a paused level. playlevel has to set the scale to 1 itself,
        // since the assertion follows with no tick in between.
        Time.timeScale = 0f;
        f.M.playlevel(7);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("LoadingPnl", f.M.pnl);
        Assert.Equal(7, f.Rt.Settings.GetInt("LevelNumber"));
        // The scene change is not immediate, so the loop allows up to ten frames and stops as soon
        // as scene 2 is active.
        for (int i = 0; i < 10 && SceneManager.GetActiveScene().buildIndex != 2; i++) f.Frames(1);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void BuyPlayer_opens_the_shop_and_the_store_links_use_the_applications_identifier()
    {
        using var f = new MenuFixture();
        f.Frames(1);
        // The links are tested before BuyPlayer because that call leaves the menu scene. Opened
        // keeps them in call order: rate first, privacy second.
        f.M.rate();
        f.M.Privacy();
        var opened = ((RecordingServices)f.Rt.Services).Opened;
        Assert.Equal("https://" + StoreLink.Host + "/store/apps/details?id=com.tarvelhero.game", opened[0].AbsoluteUri);
        Assert.Equal(Ads_Manager.PrivacyUrl, opened[1].AbsoluteUri);
        f.M.BuyPlayer();
        f.Frames(1);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_video_button_is_interactable_exactly_when_a_video_is_ready()
    {
        using var f = new MenuFixture();
        f.Frames(1);
        Assert.False(f.Video.interactable);   // the network has not started
        Ads.Initialize();
        // The button is refreshed during a tick, so each change of the ad state needs one frame
        // before it can be read.
        f.Frames(1);
        Assert.True(f.Video.interactable);
        Assert.True(Ads.ShowRewardedVideo(_ => { }));
        f.Frames(1);
        Assert.False(f.Video.interactable);   // one is showing
    }

    [Fact]
    public void Slider_volumes_apply_at_once_and_are_shown_again_after_a_restart()
    {
        var store = new MemorySettingsStore();
        using (var f = new MenuFixture(store))
        {
            f.Frames(1);
            Assert.Equal(1f, f.Music.value);
            // The two sliders act on different things: music sets the AudioSource beside the
            // controller, sound sets the global listener volume. Different values show they are
            // not mixed up.
            f.Music.value = 0.3f;
            f.Sound.value = 0.55f;
            f.Frames(1);
            Assert.Equal(0.3f, f.Volume.GetComponent<AudioSource>()!.volume);
            Assert.Equal(0.55f, AudioListener.volume);
            // Shut down while the store is still in use, as a player quitting would, before a
            // second runtime opens on the same store.
            f.Rt.Shutdown();
        }
        using (var f = new MenuFixture(store))
        {
            f.Frames(1);
            Assert.Equal(0.3f, f.Music.value);
            Assert.Equal(0.55f, f.Sound.value);
            Assert.Equal(0.55f, AudioListener.volume);
        }
    }
}
