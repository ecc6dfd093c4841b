using System.Collections;
using System.Globalization;

namespace TarvelHero.Game;

// The frame loop: countdown, health bar, panel state with its bookings, the outcome and its timed sequences.
public sealed partial class GamePlayManager
{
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
}
