namespace TarvelHero.Content;

/// <summary>
/// Keeps the walkers and vehicles nearest the player alive (up to a number of each, within a reach) and switches the
/// others off, a few times a second. A switched-off walker or vehicle simply waits where it was.
/// </summary>
public sealed class CityLifeCuller : Behaviour
{
    public GameObject[] walkers = [];
    public GameObject[] vehicles = [];
    public int liveWalkers = 40, liveVehicles = 20;
    public float reach = 200f;
    public float interval = 0.5f;

    private float _wait;
    private Transform? _player;
    private float[] _keysW = [], _keysV = [];
    private int[] _orderW = [], _orderV = [];

    public override void Start() => Cull();

    public override void Update()
    {
        _wait -= Time.deltaTime;
        if (_wait > 0f) return;
        _wait = interval;
        Cull();
    }

    /// <summary>Chooses who is alive now.</summary>
    public void Cull()
    {
        if (_player == null) _player = GameObject.FindWithTag("Player")?.transform ?? Camera.main?.transform;
        if (_player == null) return;
        var p = _player.position;
        if (_keysW.Length != walkers.Length) (_keysW, _orderW) = (new float[walkers.Length], Identity(walkers.Length));
        if (_keysV.Length != vehicles.Length) (_keysV, _orderV) = (new float[vehicles.Length], Identity(vehicles.Length));
        Keep(walkers, _keysW, _orderW, liveWalkers, p);
        Keep(vehicles, _keysV, _orderV, liveVehicles, p);
    }

    private static int[] Identity(int n)
    {
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = i;
        return a;
    }

    // Insertion sort: a few hundred entries that are nearly in order from the last pass, and no allocation.
    private static void SortByKey(float[] keys, int[] order)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            float k = keys[i];
            int o = order[i], j = i - 1;
            for (; j >= 0 && keys[j] > k; j--) { keys[j + 1] = keys[j]; order[j + 1] = order[j]; }
            keys[j + 1] = k;
            order[j + 1] = o;
        }
    }

    private void Keep(GameObject[] items, float[] keys, int[] order, int live, Vector3 p)
    {
        for (int i = 0; i < items.Length; i++)
        {
            // The order of the last pass is kept, so the sort has little to do.
            var q = items[order[i]].transform.position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            keys[i] = dx * dx + dz * dz;
        }
        SortByKey(keys, order);
        float r2 = reach * reach;
        for (int k = 0; k < order.Length; k++)
        {
            bool on = k < live && keys[k] <= r2;
            var go = items[order[k]];
            if (go.activeSelf != on) go.SetActive(on);
        }
    }
}
