namespace TarvelHero.Game;

/// <summary>
/// A checkpoint or collectible. The first collider to enter consumes it; only the hero is paid. The object that
/// raises the score to its level's threshold reveals the level's final point.
/// </summary>
public sealed class ParticlesManage : Behaviour
{
    public MovingBehaviour? MoveBehaviourScript;
    public bool PSbool;
    public GameObject? InGameDes;
    public GameObject? GreenPoint;

    /// <summary>(level, score after the object) pairs that reveal the final point.</summary>
    public static readonly (int Level, int Score)[] Thresholds = { (2, 210), (7, 330), (11, 330), (13, 510), (16, 690), (20, 690) };

    public override void Awake() => MissionProbe.Register();

    public override void Start()
    {
        MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();
        PSbool = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        Missions.Consume(this, other, ref PSbool, MoveBehaviourScript);
        if (Reveals(Settings.GetInt(ProgressKeys.LevelNumber, 0), GamePlayManager.Score))
        {
            Missions.Show(InGameDes, true);
            Missions.Show(GreenPoint, true);
        }
    }

    public static bool Reveals(int level, int score)
    {
        foreach (var t in Thresholds)
            if (t.Level == level && t.Score == score) return true;
        return false;
    }
}
