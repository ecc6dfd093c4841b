using System.Collections;
using System.Globalization;

namespace TarvelHero.Game;

/// <summary>
/// The level controller: sets up the chosen level when the scene is created, runs its countdown, health bar
/// and panel state every frame, decides the outcome and books it, and carries out the panels' buttons.
/// </summary>
public sealed class GamePlayManager : Behaviour
{
    // Level statics: one value per running game, shared by every component and kept across scene loads.
    public static float Health;
    public static int Score;
    public static bool NextButtonClicked;

    public GameObject GamePnl = null!, LoadingPnl = null!, CompletePnl = null!, FailPnl = null!, PausePnl = null!, RatePnl = null!, DesPnl = null!;
    public GameObject Player = null!;
    public GameObject[] PlayerPoints = Array.Empty<GameObject>();
    public float Timer;
    public Text TimerText = null!, TutorialText = null!, DiscriptionText = null!;
    public Slider sliderH = null!;
    public Text CoinsText = null!, LevelFailtext = null!;
    public GameObject TutorialButton = null!;
    public Text LevelCashText = null!, Levelfailcashtext = null!;
    public GameObject TutorialPnl = null!;
    public GameObject ArrowRun = null!, ArrowMap = null!, ArrowKick = null!, ArrowPunch = null!, ArrowJump = null!, ArrowWalk = null!, ArrowFly = null!;
    public GameObject Hand = null!;
    public GameObject ArrowRope = null!;
    public string Pnl = "GamePnl";
    public bool DeathPlayer;
    public int TotalCash;
    public GameObject L1 = null!, L2 = null!, L3 = null!, L4 = null!, L5 = null!, L6 = null!, L7 = null!, L8 = null!, L9 = null!, L10 = null!,
        L11 = null!, L12 = null!, L13 = null!, L14 = null!, L15 = null!, L16 = null!, L17 = null!, L18 = null!, L19 = null!, L20 = null!;
    public Text TotalCashText = null!, TotalfailText = null!;
    public AudioSource Gamesource = null!;
    public AudioClip? Levelcomp, LevelFail;
    public bool boolCmp, boolFail;
    public GameObject Run = null!, Jump = null!, Map = null!, Kick = null!, Punch = null!, Fly = null!;
    public GameObject flyDes = null!;
    public IPlayerDeath? moveBehaviourScript;
    public bool tutorial1;
    public bool tutorial2;
    public AsyncOperation? asyncOperation;
    public Image? loadingBar;

    // Only one outcome sequence of each kind waits at a time: they all do the same thing, and stacking one per
    // frame would pile up frozen sequences while a result panel stops time, then fire them all into the loading screen.
    private Coroutine? _failing, _succeeding;
    private string _timerText = "";
    private int _timerM = int.MinValue, _timerS = int.MinValue;

    public GameObject LevelRoot(int level) => level switch
    {
        1 => L1, 2 => L2, 3 => L3, 4 => L4, 5 => L5, 6 => L6, 7 => L7, 8 => L8, 9 => L9, 10 => L10,
        11 => L11, 12 => L12, 13 => L13, 14 => L14, 15 => L15, 16 => L16, 17 => L17, 18 => L18, 19 => L19, 20 => L20,
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    private static bool TutorialRuns => Settings.GetInt(ProgressKeys.Tutorial, 0) == 0 && Settings.GetInt(ProgressKeys.LevelNumber, 0) == 1;

    public override void Awake()
    {
        Time.timeScale = 1f;
        Pnl = "GamePnl";
        DesPnl.SetActive(true);
        NextButtonClicked = false;
        Health = sliderH.value;
        Score = 0;
        DeathPlayer = boolCmp = boolFail = true;
        moveBehaviourScript = FindObjectOfType<IPlayerDeath>();
        Timer = 0f;

        if (TutorialRuns)
        {
            Run.SetActive(false);
            Jump.SetActive(false);
            Fly.SetActive(false);
            Map.SetActive(true);
            Kick.SetActive(false);
            Punch.SetActive(false);
            TutorialButton.SetActive(false);
            TutorialPnl.SetActive(false);
            ArrowRun.SetActive(false);
            ArrowJump.SetActive(false);
            ArrowWalk.SetActive(false);
            ArrowPunch.SetActive(false);
            ArrowKick.SetActive(false);
            ArrowMap.SetActive(false);
            ArrowRope.SetActive(false);
        }

        var row = LevelTable.Find(Settings.GetInt(ProgressKeys.LevelNumber, 0));
        if (row is { } r)
        {
            Timer = r.Timer;
            TotalCash = r.TotalCash;
            if (r.FlyTutorial) ArrowFly.SetActive(true);
            if (r.Fly) Fly.SetActive(true);
            if (r.FlyTutorial) flyDes.SetActive(true);
            DiscriptionText.text = r.Mission;
            PrepareCountdownLabels(Timer);
            TimerText.text = CountdownLabel(Timer); // the briefing shows the time the level gives
            var point = PlayerPoints[r.SpawnPoint].transform;
            Player.transform.SetPositionAndRotation(point.position, point.rotation);
            LevelRoot(r.Level).SetActive(true);
        }
        RegisterProbes();
    }

    private void RegisterProbes()
    {
        var probes = Runtime.Require.Probes;
        probes.Register("Score", static () => Score);
        probes.Register("Health", static () => Health);
        probes.Register("Timer", () => Timer);
        probes.Register("Pnl", () => Pnl);
        probes.Register("TotalCash", () => TotalCash);
        probes.Register("LevelNumber", static () => Settings.GetInt(ProgressKeys.LevelNumber, 0));
        probes.Register("tutorial1", () => tutorial1);
        probes.Register("TimerText", () => TimerText.text);
        probes.Register("TutorialText", () => TutorialText.text);
        probes.Register("shownPanels", () => Shown(GamePnl, LoadingPnl, CompletePnl, FailPnl, PausePnl, RatePnl, DesPnl, TutorialPnl));
        probes.Register("shownControls", () => Shown(Run, Jump, Map, Kick, Punch, Fly, flyDes, TutorialButton, Hand,
            ArrowRun, ArrowMap, ArrowKick, ArrowPunch, ArrowJump, ArrowWalk, ArrowFly, ArrowRope));
    }

    private static List<string> Shown(params GameObject[] objects)
    {
        var names = new List<string>();
        foreach (var o in objects)
            if (o != null && o.activeInHierarchy) names.Add(o.name);
        return names;
    }

    public override void Update()
    {
        if (TutorialRuns) TutorialStep();

        if (tutorial1)
        {
            Timer -= Time.deltaTime;
            TimerText.text = CountdownLabel(Timer);
        }

        sliderH.value = Health;
        PanelPass();
        OutcomeCheck();
    }

    /// <summary>" MM : SS": whole minutes rounded down, the remaining seconds (signed like the countdown) rounded half to even.</summary>
    public static string FormatCountdown(float timer)
    {
        int m = Mathf.FloorToInt(timer / 60f);
        int s = Mathf.RoundToInt(timer % 60f);
        return " " + m.ToString("00", CultureInfo.InvariantCulture) + " : " + s.ToString("00", CultureInfo.InvariantCulture);
    }

    // The label changes once a second; each distinct label is built once and kept, so the countdown allocates nothing.
    private static readonly Dictionary<int, string> CountdownLabels = new();

    // Every label the run can show, built before it starts (down to a few seconds past zero, while the failure waits).
    private static void PrepareCountdownLabels(float from)
    {
        for (float t = from; t > -12f; t -= 0.125f)
        {
            int key = Mathf.FloorToInt(t / 60f) * 1000 + Mathf.RoundToInt(t % 60f);
            if (!CountdownLabels.ContainsKey(key) && CountdownLabels.Count < 4096) CountdownLabels[key] = FormatCountdown(t);
        }
    }

    private string CountdownLabel(float timer)
    {
        int m = Mathf.FloorToInt(timer / 60f);
        int s = Mathf.RoundToInt(timer % 60f);
        if (m != _timerM || s != _timerS)
        {
            _timerM = m;
            _timerS = s;
            int key = m * 1000 + s;
            if (!CountdownLabels.TryGetValue(key, out var label))
            {
                label = FormatCountdown(timer);
                if (CountdownLabels.Count < 4096) CountdownLabels[key] = label;
            }
            _timerText = label;
        }
        return _timerText;
    }

    private void TutorialStep()
    {
        tutorial2 = true;
        if (Timer < 170f)
        {
            TutorialText.text = "Use This Map to locate Enemies with Red Dots";
            Map.SetActive(true); ArrowMap.SetActive(true);
        }
        if (Timer < 165f)
        {
            TutorialText.text = "Move Your Player Using JoyStick";
            ArrowWalk.SetActive(true);
            ArrowMap.SetActive(false);
        }
        if (Timer < 160f)
        {
            TutorialText.text = "Use this Button to Run faster";
            Run.SetActive(true); ArrowRun.SetActive(true);
            ArrowMap.SetActive(false); ArrowWalk.SetActive(false);
        }
        if (Timer < 155f)
        {
            TutorialText.text = "Punch Enemy by Pressing this Button";
            Punch.SetActive(true); ArrowPunch.SetActive(true);
            Run.SetActive(false); ArrowMap.SetActive(false); ArrowWalk.SetActive(false); ArrowRun.SetActive(false);
        }
        if (Timer < 150f)
        {
            TutorialText.text = "Kick Enemy by Pressing this Button";
            Kick.SetActive(true); ArrowKick.SetActive(true);
            Punch.SetActive(false); Run.SetActive(false); ArrowMap.SetActive(false); ArrowWalk.SetActive(false);
            ArrowRun.SetActive(false); ArrowPunch.SetActive(false);
        }
        if (Timer < 145f)
        {
            TutorialText.text = "Press this button to Jump.";
            Jump.SetActive(true); ArrowJump.SetActive(true);
            Kick.SetActive(false); Punch.SetActive(false); Run.SetActive(false); ArrowMap.SetActive(false);
            ArrowWalk.SetActive(false); ArrowRun.SetActive(false); ArrowPunch.SetActive(false); ArrowKick.SetActive(false);
        }
        if (Timer < 140f)
        {
            TutorialText.text = "During Fly Mode Use Touch pad to move around";
            Hand.SetActive(true);
            Jump.SetActive(false); Kick.SetActive(false); Punch.SetActive(false); Run.SetActive(false);
            ArrowMap.SetActive(false); ArrowWalk.SetActive(false); ArrowRun.SetActive(false); ArrowPunch.SetActive(false);
            ArrowKick.SetActive(false); ArrowJump.SetActive(false);
        }
        if (Timer < 135f)
        {
            TutorialText.text = "Good luck hero, you are good to go ";
            TutorialButton.SetActive(true);
            Jump.SetActive(false); Kick.SetActive(false); Punch.SetActive(false); Run.SetActive(false);
            ArrowMap.SetActive(false); ArrowWalk.SetActive(false); ArrowRun.SetActive(false); ArrowPunch.SetActive(false);
            ArrowKick.SetActive(false); ArrowJump.SetActive(false); Hand.SetActive(false); ArrowRope.SetActive(false);
        }
        if (Timer < 130f)
        {
            Jump.SetActive(true); Kick.SetActive(true); Punch.SetActive(true); Run.SetActive(true);
            Settings.SetInt(ProgressKeys.Tutorial, 1);
            Hand.SetActive(false); TutorialPnl.SetActive(false);
        }
    }

    private void PanelPass()
    {
        switch (Pnl)
        {
            case "GamePnl":
                Time.timeScale = 1f;
                ShowOnly(GamePnl);
                break;
            case "LoadingPnl":
                ShowOnly(LoadingPnl);
                break;
            case "CompletePnl":
                Time.timeScale = 0f;
                if (boolCmp)
                {
                    BookScore();
                    LevelComp();
                    boolCmp = false;
                }
                ShowOnly(CompletePnl);
                ShowResult(CoinsText, TotalCashText, LevelCashText);
                RatePnl.SetActive(false);
                break;
            case "FailPnl":
                Time.timeScale = 0f;
                if (boolFail)
                {
                    BookScore();
                    Levelfail();
                    boolFail = false;
                }
                ShowResult(LevelFailtext, TotalfailText, Levelfailcashtext);
                ShowOnly(FailPnl);
                break;
            case "PausePnl":
                Time.timeScale = 0f;
                ShowOnly(PausePnl);
                break;
        }
    }

    // Every finished run, won or lost, adds its score to the lifetime cash total.
    private static void BookScore() =>
        Settings.SetInt(ProgressKeys.TotalCash, Settings.GetInt(ProgressKeys.TotalCash, 0) + Score);

    private static void ShowResult(Text coins, Text cash, Text score)
    {
        coins.text = Number(Settings.GetInt(ProgressKeys.TotalCoins, 0));
        cash.text = Number(Settings.GetInt(ProgressKeys.TotalCash, 0));
        score.text = Number(Score);
    }

    // Result labels are rewritten every frame; small numbers come from a cache so that costs no allocation.
    private static readonly string[] SmallNumbers = BuildSmallNumbers();

    private static string[] BuildSmallNumbers()
    {
        var a = new string[4096];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    private static string Number(int v) => v >= 0 && v < SmallNumbers.Length ? SmallNumbers[v] : v.ToString(CultureInfo.InvariantCulture);

    private void ShowOnly(GameObject shown)
    {
        GamePnl.SetActive(ReferenceEquals(shown, GamePnl));
        LoadingPnl.SetActive(ReferenceEquals(shown, LoadingPnl));
        CompletePnl.SetActive(ReferenceEquals(shown, CompletePnl));
        FailPnl.SetActive(ReferenceEquals(shown, FailPnl));
        PausePnl.SetActive(ReferenceEquals(shown, PausePnl));
    }

    private void OutcomeCheck()
    {
        if (Health <= 0f || Timer < 1f)
        {
            if (_failing is null || _failing.isDone) _failing = StartCoroutine(FailureSequence());
            if (DeathPlayer)
            {
                moveBehaviourScript?.Death();
                DeathPlayer = false;
            }
        }
        else if (TotalCash == Score)
        {
            if (_succeeding is null || _succeeding.isDone) _succeeding = StartCoroutine(SuccessSequence());
            if (Settings.GetInt(ProgressKeys.UnlockedLevels, 0) == Settings.GetInt(ProgressKeys.LevelNumber, 0))
                Settings.SetInt(ProgressKeys.UnlockedLevels, Settings.GetInt(ProgressKeys.UnlockedLevels, 0) + 1);
        }
    }

    private static readonly WaitForSeconds ThreeSeconds = new(3f);

    private IEnumerator FailureSequence()
    {
        yield return ThreeSeconds;
        Pnl = "FailPnl";
    }

    private IEnumerator SuccessSequence()
    {
        yield return ThreeSeconds;
        if (Settings.GetInt(ProgressKeys.LevelNumber, 0) % 2 == 1 || Settings.GetInt(ProgressKeys.RateUs, 0) == 1)
        {
            Pnl = "CompletePnl";
        }
        else
        {
            Time.timeScale = 1f;
            RatePnl.SetActive(true);
        }
    }

    private IEnumerator LoadingScreen1(string level)
    {
        asyncOperation = SceneManager.LoadSceneAsync(level);
        return FollowLoad();
    }

    private IEnumerator FollowLoad()
    {
        while (asyncOperation is { isDone: false })
        {
            if (loadingBar is not null) loadingBar.fillAmount = asyncOperation.progress;
            yield return null;
        }
        if (loadingBar is not null && asyncOperation is not null) loadingBar.fillAmount = 1f;
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void Desok()
    {
        if (tutorial2) TutorialPnl.SetActive(true);
        tutorial1 = true;
        Time.timeScale = 1f;
        DesPnl.SetActive(false);
    }

    public void ok() => TutorialPnl.SetActive(false);

    public void pause()
    {
        Pnl = "PausePnl";
        LevelAds.Shared?.PauseAndExitNoButtonFnWithoutChartboost();
    }

    public void Resume() => Pnl = "GamePnl";

    public void Restart()
    {
        Time.timeScale = 1f;
        LevelAds.Shared?.LevelFailedAndClearAdsWithOutChartBoost();
        Pnl = "LoadingPnl";
        asyncOperation = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex);
        StartCoroutine(FollowLoad());
    }

    public void Menu()
    {
        Time.timeScale = 1f;
        LevelAds.Shared?.ShowAdmobInterstitial();
        Pnl = "LoadingPnl";
        StartCoroutine(LoadingScreen1("Menu"));
    }

    public void Next()
    {
        Time.timeScale = 1f;
        LevelAds.Shared?.LevelFailedAndClearAdsWithOutChartBoost();
        NextButtonClicked = true;
        Pnl = "LoadingPnl";
        StartCoroutine(LoadingScreen1("Menu"));
    }

    public void Rate()
    {
        RatePnl.SetActive(false);
        Pnl = "CompletePnl";
        Application.OpenURL(StoreLink.DetailsPage(Application.identifier));
        Settings.SetInt(ProgressKeys.RateUs, 1);
    }

    public void RateNo() => Pnl = "CompletePnl";

    public void LevelComp()
    {
        Settings.SetInt(ProgressKeys.TotalCoins, Settings.GetInt(ProgressKeys.TotalCoins, 0) + 50);
        if (Levelcomp is not null)
        {
            Gamesource.clip = Levelcomp;
            Gamesource.PlayOneShot(Levelcomp);
        }
    }

    public void Levelfail()
    {
        if (LevelFail is not null)
        {
            Gamesource.clip = LevelFail;
            Gamesource.PlayOneShot(LevelFail);
        }
    }
}
