namespace TarvelHero.Game;

/// <summary>A ring to fly through: consumed like a checkpoint; the one that brings the score to 210 reveals what comes next.</summary>
public sealed class RingsManager : Behaviour
{
    public const int RevealScore = 210;

    public MovingBehaviour? MoveBehaviourScript;
    public bool PSbool;
    public GameObject? InGameDes;
    public GameObject? Enemy;

    public override void Awake() => MissionProbe.Register();

    public override void Start()
    {
        MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();
        PSbool = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        Missions.Consume(this, other, ref PSbool, MoveBehaviourScript);
        if (GamePlayManager.Score == RevealScore)
        {
            Missions.Show(InGameDes, true);
            Missions.Show(Enemy, true);
        }
    }
}
