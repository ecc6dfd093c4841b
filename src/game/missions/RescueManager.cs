/*
 * Start arms one payment and hides three hospitals; touching a citizen pays and switches the scene
 * over to the delivery. The citizen is destroyed but this component stays, so its flag carries
 * over to later citizens.
 */
namespace TarvelHero.Game;

/// <summary>
/// Rides on the hero and meets the citizen (tag "Rescue"): pays once, shows the carried citizen, the hospitals and
/// the way there, and puts out the rescue sites' effects.
/// </summary>
public sealed class RescueManager : Behaviour
{
    public MovingBehaviour? MoveBehaviourScript;
    public GameObject? Injured;
    public GameObject? hospital;
    public GameObject? Particles, particle9, particle17;
    public GameObject? hospital2, hospital3;
    public GameObject? PickDes;
    public GameObject? hospital4;
    public GameObject? particle3;
    public GameObject? hospital5;
    public bool ScoreBool;

    public override void Awake() => MissionProbe.Register();

    public override void Start()
    {
        MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();
        ScoreBool = true;
        // hospital4 and hospital5 are not hidden here: they keep the state the scene gave them
        // until the pickup shows them.
        Missions.Show(hospital, false);
        Missions.Show(hospital2, false);
        Missions.Show(hospital3, false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var citizen = other.gameObject;
        if (!citizen.CompareTag("Rescue")) return;
        if (ScoreBool) GamePlayManager.Score += Missions.ScoreStep;
        // Only Start sets it again: a first citizen takes the score from 0 to 30, a second is
        // still removed but leaves it at 30.
        ScoreBool = false;
        // Show ignores a null target, so a level may leave any of these fields empty.
        Missions.Show(PickDes, true);
        Missions.Show(hospital, true);
        Missions.Show(hospital2, true);
        Missions.Show(hospital3, true);
        Missions.Show(hospital4, true);
        Missions.Show(hospital5, true);
        Missions.Show(Injured, true);
        Missions.Show(Particles, false);
        Missions.Show(particle9, false);
        Missions.Show(particle17, false);
        Missions.Show(particle3, false);
        Missions.HideIcon(citizen);
        Destroy(citizen);
        MoveBehaviourScript?.MoneySoundE();
    }
}
