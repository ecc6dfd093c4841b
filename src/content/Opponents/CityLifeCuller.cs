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
    public float reach = 180f;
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
        if (_keysW.Length != walkers.Length) { _keysW = new float[walkers.Length]; _orderW = new int[walkers.Length]; }
        if (_keysV.Length != vehicles.Length) { _keysV = new float[vehicles.Length]; _orderV = new int[vehicles.Length]; }
        Keep(walkers, _keysW, _orderW, liveWalkers, p);
        Keep(vehicles, _keysV, _orderV, liveVehicles, p);
    }

    private void Keep(GameObject[] items, float[] keys, int[] order, int live, Vector3 p)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var q = items[i].transform.position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            keys[i] = dx * dx + dz * dz;
            order[i] = i;
        }
        Array.Sort(keys, order);
        float r2 = reach * reach;
        for (int k = 0; k < order.Length; k++)
        {
            bool on = k < live && keys[k] <= r2;
            var go = items[order[k]];
            if (go.activeSelf != on) go.SetActive(on);
        }
    }
}
