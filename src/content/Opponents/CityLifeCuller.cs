namespace TarvelHero.Content;

/// <summary>
/// Keeps up to a number of walkers and vehicles nearest the player alive (within a reach) and switches the others
/// off; a switched-off one simply waits where it was. It chooses again once the player has gone some way, and now and
/// then while he stands: switching one on builds its physics body, so the crowd is not reshuffled every moment, and
/// one already alive stays so until it is well down the list.
/// </summary>
public sealed class CityLifeCuller : Behaviour
{
    public GameObject[] walkers = [];
    public GameObject[] vehicles = [];
    public int liveWalkers = 40, liveVehicles = 20;
    public float reach = 200f;
    /// <summary>How far the player goes before the choice is made again, and how long it holds while he stands.</summary>
    public float recullDistance = 30f, recullSeconds = 30f;
    /// <summary>How far down the list (beyond the live count) and beyond the reach one alive is kept.</summary>
    public int keepRanks = 10;
    public float keepBeyond = 40f;

    private Transform? _player;
    private Vector3 _chosenAt;
    private float _since;
    private float[] _keysW = [], _keysV = [];
    private int[] _orderW = [], _orderV = [];

    public override void Start() => Cull();

    public override void Update()
    {
        _since += Time.deltaTime;
        if (_player == null) { Cull(); return; }
        var p = _player.position;
        float dx = p.X - _chosenAt.X, dz = p.Z - _chosenAt.Z;
        if (_since >= recullSeconds || dx * dx + dz * dz >= recullDistance * recullDistance) Cull();
    }

    /// <summary>Chooses who is alive now.</summary>
    public void Cull()
    {
        if (_player == null) _player = GameObject.FindWithTag("Player")?.transform ?? Camera.main?.transform;
        if (_player == null) return;
        var p = _player.position;
        _chosenAt = p;
        _since = 0f;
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
        float r2 = reach * reach, keep2 = (reach + keepBeyond) * (reach + keepBeyond);
        // First let go of those far down the list or out of reach, then fill the free places nearest first.
        int alive = 0;
        for (int k = 0; k < order.Length; k++)
        {
            var go = items[order[k]];
            if (!go.activeSelf) continue;
            if (k >= live + keepRanks || keys[k] > keep2) go.SetActive(false);
            else alive++;
        }
        // Over the count (the count was lowered): the farthest go first.
        for (int k = order.Length - 1; k >= 0 && alive > live; k--)
        {
            var go = items[order[k]];
            if (go.activeSelf) { go.SetActive(false); alive--; }
        }
        for (int k = 0; k < order.Length && alive < live && keys[k] <= r2; k++)
        {
            var go = items[order[k]];
            if (go.activeSelf) continue;
            go.SetActive(true);
            alive++;
        }
    }
}
