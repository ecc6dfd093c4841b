/*
 * Start switches the hospital object on and arms the payment; the hero's entry then pays, swaps
 * what is shown and destroys this drop point.
 */
namespace TarvelHero.Game;

/// <summary>A hospital's drop point: the hero arriving delivers the citizen, pays once and reveals what comes next.</summary>
public sealed class HospitalLevel : Behaviour
{
    public MovingBehaviour? MoveBehaviourScript;
    public GameObject? Injured;
    public GameObject? hospital;
    public GameObject? Enemy;
    public GameObject? DroDes;
    public bool ScoreBoolt;

    public override void Awake() => MissionProbe.Register();

    public override void Start()
    {
        MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();
        ScoreBoolt = true;
        Missions.Show(hospital, true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        if (ScoreBoolt) GamePlayManager.Score += Missions.ScoreStep;
        // Closes the payment: two tagged colliders entering in one frame raise a score of 60 to
        // 90, not 120.
        ScoreBoolt = false;
        MoveBehaviourScript?.triggerSoundT();
        Missions.Show(Enemy, true);
        Missions.Show(DroDes, true);
        Missions.Show(hospital, false);
        Missions.Show(Injured, false);
        Destroy(gameObject);
        // Still finds the icon, because Destroy removes the object only at the end of the frame.
        Missions.HideIcon(gameObject);
        MoveBehaviourScript?.MoneySoundE();
    }
}
