/*
 * Works as a small state machine around pnl: the handlers write a panel's name, and the next
 * Update switches the five panels to match it. Several handlers also call the ad manager, and
 * those calls are skipped when it has no instance. The coin label is polled from the settings
 * store, and playlevel leaves its load operation in a field for Update to show as progress.
 */
namespace TarvelHero.Game;

/// <summary>
/// The menu's panels and buttons. Button handlers only change <see cref="pnl"/>; the per-frame step shows the one
/// panel it names. It is also the only place that chooses a level.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public const string Menu = "MenuPnl", Setting = "settingPnl", Loading = "LoadingPnl", Escape = "EscapePnl", Levels = "LevelPnl";

    public GameObject? MenuPnl, settingPnl, LoadingPnl, EscapePnl, LevelPnl;
    public string pnl = "";
    public Text? CoinsText;
    public GameObject? VideoButton;

    private Button? _videoButton;
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first ShowCoins writes the label.
    /// </summary>
    private int _shownCoins = int.MinValue;
    private string _coinsLabel = "0";

    public override void Start()
    {
        ProgressKeys.WriteFirstLaunchDefaults();
        ShowCoins();
        // The flag is static and so outlives a scene change: when set, the menu opens straight on
        // the level list. PlayerSelect.Back clears it before loading its scene.
        pnl = GamePlayManager.NextButtonClicked ? Levels : Menu;
        _videoButton = VideoButton?.GetComponent<Button>();
        Runtime.Require.Probes.Register("MainMenuManager.pnl", () => pnl);
        // Reads the cached string, so the probe works even with no CoinsText assigned.
        Runtime.Require.Probes.Register("menu.coins", () => _coinsLabel);
    }

    public override void Update()
    {
        ShowCoins();
        if (loadingOperation is not null && loadingBar is not null) loadingBar.fillAmount = loadingOperation.progress;
        if (_videoButton is not null) _videoButton.interactable = Ads.IsRewardedVideoAvailable();
        if (string.IsNullOrEmpty(pnl)) return;
        // An unknown name leaves the panels as they are; without this check, none would match and
        // all five would be hidden.
        if (pnl is not (Menu or Setting or Loading or Escape or Levels)) return;
        Show(MenuPnl, Menu);
        Show(settingPnl, Setting);
        Show(LoadingPnl, Loading);
        Show(EscapePnl, Escape);
        Show(LevelPnl, Levels);
    }

    private void Show(GameObject? panel, string name)
    {
        bool on = pnl == name;
        // Calls SetActive only on a change, since this runs for each panel every frame.
        if (panel is not null && panel.activeSelf != on) panel.SetActive(on);
    }

    // The label changes only when the balance does, so the steady menu frame allocates nothing.
    private void ShowCoins()
    {
        int coins = Settings.GetInt(ProgressKeys.TotalCoins, 0);
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        _coinsLabel = coins.ToString();
        if (CoinsText is not null) CoinsText.text = _coinsLabel;
    }

    public void setting()
    {
        pnl = Setting;
        Ads_Manager.Instance?.ShowAdmobInterstitial();
    }

    public void play() => pnl = Levels;

    public void Exit()
    {
        pnl = Escape;
        Ads_Manager.Instance?.PauseAndExitNoButtonFnWithoutChartboost();
    }

    public void No()
    {
        Ads_Manager.Instance?.PauseAndExitNoButtonFnWithoutChartboost();
        pnl = Menu;
    }

    public void yes() => Application.Quit();

    public void Back()
    {
        pnl = Menu;
        Ads_Manager.Instance?.ShowAdmobInterstitial();
    }

    public void rate() => Ads_Manager.OpenStorePage();
    public void more() => Ads_Manager.OpenStorePage();
    public void Privacy() => Ads_Manager.OpenPrivacyPage();

    /// <summary>
    /// Stores the level number before the load starts, so it is in place when the new scene reads
    /// the settings. The loading panel itself appears with the next Update, which also begins to
    /// fill the bar.
    /// </summary>
    public void playlevel(int a)
    {
        Time.timeScale = 1f;
        pnl = Loading;
        Ads_Manager.Instance?.ShowAdmobInterstitial();
        Settings.SetInt(ProgressKeys.LevelNumber, a);
        loadingOperation = SceneManager.LoadSceneAsync(2);
    }

    /// <summary>The level load that <see cref="playlevel"/> started, for the loading bar.</summary>
    public AsyncOperation? loadingOperation;
    public Image? loadingBar;

    public void WatchVideo() => Ads_Manager.Instance?.ZentraRewardedvideo();

    public void BuyPlayer() => SceneManager.LoadScene(3);
}
