namespace TarvelHero.Game;

/// <summary>The way-point step that walkers and vehicles share.</summary>
public static class Waypoints
{
    /// <summary>Sends the agent to way-point <paramref name="index"/> and moves the index on, back to 0 after the last.</summary>
    public static void Step(GameObject[] points, ref int index, NavMeshAgent agent)
    {
        if (points.Length == 0) return;
        index = ((index % points.Length) + points.Length) % points.Length;
        agent.SetDestination(points[index].transform.position);
        index = (index + 1) % points.Length;
    }
}
