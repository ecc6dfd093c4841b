namespace TarvelHero.Game;

/// <summary>
/// The level controller: sets up the chosen level when the scene is created, runs its countdown, health bar
/// and panel state every frame, decides the outcome and books it, and carries out the panels' buttons.
/// </summary>
public sealed partial class GamePlayManager : Behaviour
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

    /// <summary>How the run has ended, once it has: decided in one frame and never changed after.</summary>
    public RunOutcome Outcome { get; private set; }
}

