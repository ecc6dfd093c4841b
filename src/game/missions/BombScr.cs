namespace TarvelHero.Game;

/// <summary>
/// Rides on the hero and meets the bomb (tag "Bomb"): pays once, shows the blast, and in level 1 reveals the bomb
/// bag and its marker when this was the first scoring event.
/// </summary>
public sealed class BombScr : Behaviour
{
    public MovingBehaviour? MoveBehaviourScript;
    public GameObject? BombBlast;
    public GameObject? bombParticle;
    public GameObject? BagBumb;
    public bool Bombbool;
    public GameObject? bumbDres;

    public override void Awake() => MissionProbe.Register();

    public override void Start()
    {
        MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();
        Bombbool = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var bomb = other.gameObject;
        if (!bomb.CompareTag("Bomb")) return;
        if (Bombbool) GamePlayManager.Score += Missions.ScoreStep;
        Bombbool = false;
        if (Settings.GetInt(ProgressKeys.LevelNumber, 0) == 1 && GamePlayManager.Score == Missions.ScoreStep)
        {
            Missions.Show(bumbDres, true);
            Missions.Show(BagBumb, true);
        }
        Missions.Show(BombBlast, true);
        Missions.Show(bombParticle, false);
        Missions.HideIcon(bomb);
        Destroy(bomb);
        MoveBehaviourScript?.MoneySoundE();
    }
}
