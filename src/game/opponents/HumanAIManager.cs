/*
 * Enlists itself with the OpponentsSystem while enabled; its agent gets a way-point at the start
 * and another whenever less than 0.7 remains.
 */
namespace TarvelHero.Game;

/// <summary>A civilian walking endless rounds of its way-points.</summary>
public sealed class HumanAIManager : Behaviour
{
    public GameObject[] Points = Array.Empty<GameObject>();
    /// <summary>
    /// Already points past the current target: with three points, Start heads for 0 and leaves 1
    /// here.
    /// </summary>
    public int DestPoint;
    public NavMeshAgent agent = null!;

    public const float ArriveWithin = 0.7f;

    public override void OnEnable() => OpponentsSystem.Current.Add(this);
    public override void OnDisable() => OpponentsSystem.Current.Remove(this);

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>()!;
        NextPoint();
    }

    public override void Update()
    {
        if (agent.remainingDistance < ArriveWithin) NextPoint();
    }

    public void NextPoint() => Waypoints.Step(Points, ref DestPoint, agent);
}
