namespace TarvelHero.Game;

// Setting the level up when the scene is created, and the first-play tutorial of level 1.
public sealed partial class GamePlayManager
{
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
}
