/*
 * Awake resets the run's state, looks up the stored level number in LevelTable and applies that
 * row: countdown, target, fly controls, briefing text, spawn point and level root. It leaves the
 * briefing panel open, and the countdown waits until Desok closes it. While TutorialRuns holds,
 * Update calls TutorialStep before it lowers Timer, and the countdown value alone picks the step.
 * The probes registered last expose the live state by name.
 */
namespace TarvelHero.Game;

// Setting the level up when the scene is created, and the first-play tutorial of level 1.
public sealed partial class GamePlayManager
{
    /// <summary>
    /// Throws outside 1..20; Awake passes the Level of a row it has found, so an unknown number
    /// never reaches this.
    /// </summary>
    public GameObject LevelRoot(int level) => level switch
    {
        1 => L1, 2 => L2, 3 => L3, 4 => L4, 5 => L5, 6 => L6, 7 => L7, 8 => L8, 9 => L9, 10 => L10,
        11 => L11, 12 => L12, 13 => L13, 14 => L14, 15 => L15, 16 => L16, 17 => L17, 18 => L18, 19 => L19, 20 => L20,
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>
    /// Read from the settings on each call, so it turns false as soon as the last step stores
    /// Tutorial as 1, and Update then stops calling TutorialStep.
    /// </summary>
    private static bool TutorialRuns => Settings.GetInt(ProgressKeys.Tutorial, 0) == 0 && Settings.GetInt(ProgressKeys.LevelNumber, 0) == 1;

    public override void Awake()
    {
        Time.timeScale = 1f;
        Pnl = "GamePnl";
        DesPnl.SetActive(true);
        NextButtonClicked = false;
        // The slider's scene value is the starting health; from the first Update on, the copy goes
        // the other way, from Health to the slider.
        Health = sliderH.value;
        Score = 0;
        // These arm one-time actions: DeathPlayer the death reaction, boolCmp and boolFail the
        // booking. Each is cleared when its action runs.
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
            // Must come before the first CountdownLabel call for that call to use the cache; a
            // timer of 170 needs 171 labels, 0 to 170.
            PrepareCountdownLabels(Timer);
            TimerText.text = CountdownLabel(Timer); // the briefing shows the time the level gives
            // The table's spawn points run from 0 to 19, so PlayerPoints needs an entry at the
            // index of each level played.
            var point = PlayerPoints[r.SpawnPoint].transform;
            Player.transform.SetPositionAndRotation(point.position, point.rotation);
            LevelRoot(r.Level).SetActive(true);
        }
        RegisterProbes();
    }

    private void RegisterProbes()
    {
        // Each probe is a delegate, so it gives the value at the time it is called, not the one at
        // registration.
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

    // The tutorial's steps begin at these countdown values; each shows its control with an arrow and hides the
    // last step's, and the last one gives back the controls the tutorial had hidden.
    private static readonly float[] TutorialStarts = { 170f, 165f, 160f, 155f, 150f, 145f, 140f, 135f, 130f };
    private static readonly string[] TutorialTexts =
    {
        "Use This Map to locate Enemies with Red Dots",
        "Move Your Player Using JoyStick",
        "Use this Button to Run faster",
        "Punch Enemy by Pressing this Button",
        "Kick Enemy by Pressing this Button",
        "Press this button to Jump.",
        "During Fly Mode Use Touch pad to move around",
        "Good luck hero, you are good to go ",
    };
    /// <summary>
    /// 0 means that no step has begun.
    /// </summary>
    private int _tutorialStep;

    // Controls change only when a step begins: switching them on and off again in every frame cost allocations.
    private void TutorialStep()
    {
        tutorial2 = true;
        // The step is the number of start values still above Timer. At 170 none is, so step 0
        // matches the initial _tutorialStep and nothing changes during the briefing; at 162 both
        // 170 and 165 are above, giving step 2.
        int step = 0;
        while (step < TutorialStarts.Length && Timer < TutorialStarts[step]) step++;
        if (step == _tutorialStep) return;
        _tutorialStep = step;

        // There are nine steps but eight texts: step 9 gives Min(9, 8) - 1 = 7 and keeps the last
        // text.
        TutorialText.text = TutorialTexts[Math.Min(step, TutorialTexts.Length) - 1];
        Map.SetActive(true);
        // Every call gets the current step, so a long frame that jumps from step 2 to 4 still
        // leaves the right controls on: ArrowRun, first used in step 3, is simply set to hidden.
        Show(ArrowMap, step, 1, step == 1);
        Show(ArrowWalk, step, 2, step == 2);
        Show(Run, step, 3, step == 3 || step == 9);
        Show(ArrowRun, step, 3, step == 3);
        Show(Punch, step, 4, step == 4 || step == 9);
        Show(ArrowPunch, step, 4, step == 4);
        Show(Kick, step, 5, step == 5 || step == 9);
        Show(ArrowKick, step, 5, step == 5);
        Show(Jump, step, 6, step == 6 || step == 9);
        Show(ArrowJump, step, 6, step == 6);
        Show(Hand, step, 7, step == 7);
        Show(TutorialButton, step, 8, true);
        Show(ArrowRope, step, 8, false);
        Show(TutorialPnl, step, 9, false);
        // Stored only at step 9, below 130 seconds, so a run left earlier shows the tutorial again
        // next time.
        if (step == 9) Settings.SetInt(ProgressKeys.Tutorial, 1);
    }

    // An object is left as the scene has it until the first step that uses it.
    private static void Show(GameObject control, int step, int firstStep, bool shown)
    {
        if (step >= firstStep) control.SetActive(shown);
    }
}
