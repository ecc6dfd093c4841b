namespace TarvelHero.Game;

/// <summary>The "missionObjects" trace value: every scoring object still in play, as [name, kind, position].</summary>
public static class MissionProbe
{
    public const string Name = "missionObjects";

    public static void Register()
    {
        var probes = Runtime.Require.Probes;
        if (!probes.Has(Name)) probes.Register(Name, Read);
    }

    /// <summary>Read only when a trace is written or a test asks, so it may allocate.</summary>
    public static List<object[]> Read()
    {
        var list = new List<object[]>();
        foreach (var c in Component.FindObjectsOfType<ParticlesManage>())
            Add(list, c.gameObject, c.GetComponent<CoinRotation>() is not null || c.GetComponentInChildren<CoinRotation>() is not null ? "coin" : "checkpoint");
        foreach (var c in Component.FindObjectsOfType<RingsManager>()) Add(list, c.gameObject, "ring");
        foreach (var b in GameObject.FindGameObjectsWithTag("Bomb")) Add(list, b, "bomb");
        foreach (var c in Component.FindObjectsOfType<BombDefuseScr>()) Add(list, c.gameObject, "bag");
        foreach (var r in GameObject.FindGameObjectsWithTag("Rescue")) Add(list, r, "citizen");
        foreach (var c in Component.FindObjectsOfType<HospitalLevel>()) Add(list, c.gameObject, "hospital");
        return list;
    }

    private static void Add(List<object[]> list, GameObject go, string kind)
    {
        if (go.activeInHierarchy) list.Add(new object[] { go.name, kind, go.transform.position });
    }
}
