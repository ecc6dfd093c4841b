/*
 * Polls the unlock count and both balances from the settings store each frame, and touches the
 * widgets only when a value differs from the one last shown. A level button leads to playlevel,
 * which checks the number, stores it and starts the load; Update then feeds the load's progress to
 * the bar.
 */
namespace TarvelHero.Game;

/// <summary>
/// The menu's level list: writes the first-launch defaults, shows which levels are open, and starts the chosen
/// level behind a loading bar.
/// </summary>
public sealed class LevelMenu : Behaviour
{
    public Button[] levelButtons = Array.Empty<Button>();
    public GameObject[] locks = Array.Empty<GameObject>();
    public Text? coinsText, cashText;
    public GameObject? loadingPanel;
    public Image? loadingBar;
    private AsyncOperation? _loading;
    /// <summary>
    /// Starting values that differ from a stored 0, so the first Update draws even an empty store.
    /// </summary>
    private int _shownUnlocked = -1, _shownCoins = int.MinValue, _shownCash = int.MinValue;

    public override void Awake()
    {
        Time.timeScale = 1f;
        ProgressKeys.WriteFirstLaunchDefaults();
        if (loadingPanel is not null) loadingPanel.SetActive(false);
    }

    public override void Update()
    {
        int unlocked = Settings.GetInt(ProgressKeys.UnlockedLevels, 0);
        if (unlocked != _shownUnlocked)
        {
            _shownUnlocked = unlocked;
            for (int i = 0; i < levelButtons.Length; i++)
            {
                // Index 0 is level 1: with 3 unlocked, indices 0 to 2 are open and index 3 is
                // locked.
                bool open = i + 1 <= unlocked;
                levelButtons[i].interactable = open;
                if (i < locks.Length) locks[i].SetActive(!open);
            }
        }
        int coins = Settings.GetInt(ProgressKeys.TotalCoins, 0), cash = Settings.GetInt(ProgressKeys.TotalCash, 0);
        if (coinsText is not null && coins != _shownCoins) { _shownCoins = coins; coinsText.text = coins.ToString(); }
        if (cashText is not null && cash != _shownCash) { _shownCash = cash; cashText.text = cash.ToString(); }
        if (_loading is not null && loadingBar is not null) loadingBar.fillAmount = _loading.progress;
    }

    /// <summary>Starts level <paramref name="n"/>: remembers it and opens the level scene.</summary>
    public void playlevel(int n)
    {
        // _loading is not cleared again in this class, so one instance starts one load and ignores
        // later presses.
        if (_loading is not null) return;
        if (n < 1 || n > Settings.GetInt(ProgressKeys.UnlockedLevels, 0)) return;
        Settings.SetInt(ProgressKeys.LevelNumber, n);
        if (loadingPanel is not null) loadingPanel.SetActive(true);
        _loading = SceneManager.LoadSceneAsync(2);
    }
}
