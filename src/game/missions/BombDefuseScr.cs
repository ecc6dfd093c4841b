/*
 * Start arms the payment and looks up the hero's script, then a single trigger entry pays,
 * switches the scene objects over and destroys the bag itself.
 */
namespace TarvelHero.Game;

/// <summary>The bomb bag: the hero reaching it defuses the bomb, pays once and shows the thank-you panel.</summary>
public sealed class BombDefuseScr : Behaviour
{
    public const string ThankYou = "Thank You Tarvel You Are A real Hero";

    public MovingBehaviour? MoveBehaviourScript;
    public GameObject? Bombdefuse;
    public GameObject? Bg;
    public Text? bombtext;
    public GameObject? BumbBag;
    public bool Bombbool;

    public override void Awake() => MissionProbe.Register();

    public override void Start()
    {
        MoveBehaviourScript = FindObjectOfType<MovingBehaviour>();
        Bombbool = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Looks only at the collider's own tag, not at its rigidbody's as Missions.IsPlayer also
        // does, so an untagged limb does not defuse.
        if (!other.gameObject.CompareTag("Player")) return;
        if (Bombbool) GamePlayManager.Score += Missions.ScoreStep;
        // Destroy waits for the end of the frame, so a second tagged collider may still get here,
        // but it adds no second 30.
        Bombbool = false;
        Missions.Show(BumbBag, false);
        Missions.Show(Bombdefuse, false);
        Missions.Show(Bg, true);
        if (bombtext is not null) bombtext.text = ThankYou;
        Missions.HideIcon(gameObject);
        Destroy(gameObject);
        MoveBehaviourScript?.MoneySoundE();
    }
}
