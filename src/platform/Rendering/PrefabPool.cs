namespace TarvelHero.Platform;

/// <summary>
/// Copies of a one-shot particle effect, played again where the next one is wanted instead of built anew: a new
/// copy allocates its objects and particle buffers, which a blow landing every few frames must not. A copy switches
/// itself off when its effect is over (instead of removing itself) and is then free; the pool grows only while every
/// copy is still showing. Copies belong to the scene they were made in and go with it.
/// </summary>
public sealed class PrefabPool
{
    private sealed class Copy(GameObject root, ParticleSystem[] systems)
    {
        public readonly GameObject Root = root;
        public readonly ParticleSystem[] Systems = systems;
    }

    private readonly Prefab _prefab;
    private readonly List<Copy> _copies;

    // Room for twice the copies made up front: a pool that has to grow should not grow its list as well.
    public PrefabPool(Prefab prefab, int copies = 2)
    {
        _prefab = prefab;
        _copies = new List<Copy>(Math.Max(4, copies * 2));
    }

    /// <summary>A pool of <paramref name="prefab"/> (none without one) with <paramref name="copies"/> copies made up front,
    /// switched off, so that the first plays make none.</summary>
    public static PrefabPool? Prepared(Prefab? prefab, int copies)
    {
        if (prefab is null) return null;
        var pool = new PrefabPool(prefab, copies);
        for (int i = 0; i < copies; i++) pool.Make(Vector3.Zero, Quaternion.Identity).SetActive(false);
        return pool;
    }

    /// <summary>Plays the effect at a place: in a free copy if there is one, else in a new one.</summary>
    public GameObject Play(Vector3 position, Quaternion rotation)
    {
        for (int i = _copies.Count - 1; i >= 0; i--)
        {
            var c = _copies[i];
            if (c.Root == null) { _copies.RemoveAt(i); continue; }   // its scene was unloaded
            if (c.Root.activeSelf) continue;
            c.Root.transform.SetPositionAndRotation(position, rotation);
            c.Root.SetActive(true);
            for (int k = 0; k < c.Systems.Length; k++)
            {
                c.Systems[k].Clear();
                c.Systems[k].Play();
            }
            return c.Root;
        }
        return Make(position, rotation);
    }

    private GameObject Make(Vector3 position, Quaternion rotation)
    {
        var root = _prefab.Instantiate(position, rotation, null);
        var systems = root.GetComponentsInChildren<ParticleSystem>(true);
        // The one that removes the effect when it is over puts it away instead.
        foreach (var s in systems)
            if (s.stopAction == ParticleStopAction.Destroy) s.stopAction = ParticleStopAction.Disable;
        _copies.Add(new Copy(root, systems));
        return root;
    }
}
