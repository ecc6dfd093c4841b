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
        PauseKey();
        PanelPass();
        OutcomeCheck();
    }

    // Escape (or the pad's Start) pauses a level in play and resumes it from the pause panel, as its buttons do.
    private void PauseKey()
    {
        if (!Input.GetButtonDown(InputSystem.PauseButton) || DesPnl.activeInHierarchy) return;
        if (Pnl == "GamePnl" && Outcome == RunOutcome.Open) pause();
        else if (Pnl == "PausePnl") Resume();
    }

    /// <summary>
    /// " MM : SS" of the whole seconds left, never below zero: the run times out below one second, so from that
    /// frame on the label reads " 00 : 00", and minutes and seconds always agree (no " 00 : 60").
    /// </summary>
    public static string FormatCountdown(float timer)
    {
        int left = WholeSecondsLeft(timer);
        return " " + (left / 60).ToString("00", CultureInfo.InvariantCulture) + " : " + (left % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static int WholeSecondsLeft(float timer) => timer >= 1f ? (int)MathF.Min(timer, 1e9f) : 0;

    // One label per whole second, built before the run starts, so the countdown allocates nothing.
    private static string[] CountdownLabels = Array.Empty<string>();

    private static void PrepareCountdownLabels(float from)
    {
        int n = Math.Min(WholeSecondsLeft(from), 100 * 60) + 1;
        if (n <= CountdownLabels.Length) return;
        var labels = new string[n];
        for (int i = 0; i < n; i++) labels[i] = FormatCountdown(i);
        CountdownLabels = labels;
    }

    private static string CountdownLabel(float timer)
    {
        int left = WholeSecondsLeft(timer);
        return left < CountdownLabels.Length ? CountdownLabels[left] : FormatCountdown(timer);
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
                Input.pointerCaptured = false;
                ShowOnly(LoadingPnl);
                break;
            case "CompletePnl":
                Input.pointerCaptured = false; // the result panels are clicked
                Time.timeScale = 0f;
                if (boolCmp) BookWin(withSound: true);
                ShowOnly(CompletePnl);
                ShowResult(CoinsText, TotalCashText, LevelCashText);
                RatePnl.SetActive(false);
                break;
            case "FailPnl":
                Input.pointerCaptured = false;
                Time.timeScale = 0f;
                if (boolFail) BookLoss(withSound: true);
                ShowResult(LevelFailtext, TotalfailText, Levelfailcashtext);
                ShowOnly(FailPnl);
                break;
            case "PausePnl":
                Time.timeScale = 0f;
                ShowOnly(PausePnl);
                break;
        }
    }

    // Every finished run, won or lost, adds its score to the lifetime cash total, and books only once,
    // whichever panel it reaches first.
    private void BookWin(bool withSound)
    {
        boolCmp = boolFail = false;
        BookScore();
        if (withSound) LevelComp();
        else BookCoins();
    }

    private void BookLoss(bool withSound)
    {
        boolCmp = boolFail = false;
        BookScore();
        if (withSound) Levelfail();
    }

    // A decided run that is left before its result panel appears still books what the panel would have.
    private void BookBeforeLeaving()
    {
        if (Outcome == RunOutcome.Won && boolCmp) BookWin(withSound: false);
        else if (Outcome == RunOutcome.Lost && boolFail) BookLoss(withSound: false);
    }

    private static void BookScore() =>
        Settings.SetInt(ProgressKeys.TotalCash, Settings.GetInt(ProgressKeys.TotalCash, 0) + Score);

    private static void BookCoins() =>
        Settings.SetInt(ProgressKeys.TotalCoins, Settings.GetInt(ProgressKeys.TotalCoins, 0) + 50);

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

    // Decided once: a won run cannot fail afterwards (a countdown running out under the rate prompt, health
    // lost while the win waits), and a lost one cannot win. The failure rules come first within a frame.
    private void OutcomeCheck()
    {
        if (Outcome != RunOutcome.Open) return;
        if (Health <= 0f || Timer < 1f)
        {
            Outcome = RunOutcome.Lost;
            StartCoroutine(FailureSequence());
            if (DeathPlayer)
            {
                moveBehaviourScript?.Death();
                DeathPlayer = false;
            }
        }
        else if (TotalCash > 0 && Score >= TotalCash)
        {
            // Reached or passed: two scoring events in one frame may carry the score past the target.
            Outcome = RunOutcome.Won;
            StartCoroutine(SuccessSequence());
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
            Input.pointerCaptured = false;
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
