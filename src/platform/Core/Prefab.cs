namespace TarvelHero.Platform;

/// <summary>
/// A template: a factory that builds a fresh object tree. Instantiating runs the factory with the
/// tree's components asleep, then wakes them once it is complete and placed.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _factory;

    public string name { get; }

    public Prefab(string name, Func<GameObject> factory)
    {
        this.name = name;
        _factory = factory;
    }

    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = Runtime.Require;
        rt.BeginBuild();
        GameObject root;
        try
        {
            root = _factory();
            if (parent is not null) root.transform.SetParent(parent, false);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
        }
        finally
        {
            rt.EndBuild();
        }
        return root;
    }
}
