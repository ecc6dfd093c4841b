namespace TarvelHero.Content;

/// <summary>
/// Keeps up to a number of walkers and vehicles nearest the player alive (within a reach) and puts the others to
/// sleep: a sleeping one waits where it was, unseen and not solid. It chooses again once the player has gone some way,
/// and now and then while he stands, so the crowd is not reshuffled every moment, and one already alive stays so until
/// it is well down the list. Sleep switches the object's parts off and keeps the object and its body, so waking one
/// builds nothing. An awake one is solid only near the player: farther it walks or drives on without its solid shape,
/// which no body out there could meet, so the physics does not refit and re-sort a hundred moving shapes every step.
/// A vehicle keeps its front volume everywhere and still halts for fighters.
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
    /// <summary>Within this flat distance of the player an awake one is solid; it lets go of its shape only a margin farther.</summary>
    public float solidReach = 60f, solidMargin = 10f;

    private Transform? _player;
    private Vector3 _chosenAt;
    private float _since;
    private float[] _keysW = [], _keysV = [];
    private int[] _orderW = [], _orderV = [];

    private Sleeper[] _sleepW = [], _sleepV = [];

    /// <summary>Whether the walker or vehicle is awake (moving, seen and solid).</summary>
    public bool IsAwake(GameObject item)
    {
        int i = Array.IndexOf(walkers, item);
        if (i >= 0) return _sleepW.Length == walkers.Length ? _sleepW[i].Awake : item.activeSelf;
        i = Array.IndexOf(vehicles, item);
        return i >= 0 && (_sleepV.Length == vehicles.Length ? _sleepV[i].Awake : item.activeSelf);
    }

    /// <summary>Whether the walker or vehicle is awake and solid (bodies meet it, rays find it).</summary>
    public bool IsSolid(GameObject item)
    {
        int i = Array.IndexOf(walkers, item);
        if (i >= 0) return i < _sleepW.Length && _sleepW[i].Awake && _sleepW[i].Solid;
        i = Array.IndexOf(vehicles, item);
        return i >= 0 && i < _sleepV.Length && _sleepV[i].Awake && _sleepV[i].Solid;
    }

    public override void Start() => Cull();

    public override void Update()
    {
        _since += Time.deltaTime;
        if (_player == null) { Cull(); return; }
        var p = _player.position;
        float dx = p.X - _chosenAt.X, dz = p.Z - _chosenAt.Z;
        if (_since >= recullSeconds || dx * dx + dz * dz >= recullDistance * recullDistance) Cull();
        else Solidify(p);
    }

    /// <summary>Chooses who is alive now.</summary>
    public void Cull()
    {
        if (_player == null) _player = GameObject.FindWithTag("Player")?.transform ?? Camera.main?.transform;
        if (_player == null) return;
        var p = _player.position;
        _chosenAt = p;
        _since = 0f;
        if (_keysW.Length != walkers.Length) (_keysW, _orderW, _sleepW) = (new float[walkers.Length], Identity(walkers.Length), Sleepers(walkers));
        if (_keysV.Length != vehicles.Length) (_keysV, _orderV, _sleepV) = (new float[vehicles.Length], Identity(vehicles.Length), Sleepers(vehicles));
        Keep(walkers, _sleepW, _keysW, _orderW, liveWalkers, p);
        Keep(vehicles, _sleepV, _keysV, _orderV, liveVehicles, p);
        Solidify(p);
    }

    // Every frame: the hero flies fast, and one he comes near must be solid before he gets there.
    private void Solidify(Vector3 p)
    {
        float near2 = solidReach * solidReach, far = solidReach + MathF.Max(solidMargin, 0f), far2 = far * far;
        Solidify(_sleepW, p, near2, far2);
        Solidify(_sleepV, p, near2, far2);
    }

    private static void Solidify(Sleeper[] sleepers, Vector3 p, float near2, float far2)
    {
        for (int i = 0; i < sleepers.Length; i++)
        {
            var s = sleepers[i];
            if (!s.Awake) continue;
            var q = s.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z, d2 = dx * dx + dz * dz;
            if (s.Solid ? d2 > far2 : d2 <= near2) s.SetSolid(!s.Solid);
        }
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

    private static Sleeper[] Sleepers(GameObject[] items)
    {
        var s = new Sleeper[items.Length];
        for (int i = 0; i < items.Length; i++) s[i] = new Sleeper(items[i]);
        return s;
    }

    private void Keep(GameObject[] items, Sleeper[] sleepers, float[] keys, int[] order, int live, Vector3 p)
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
            var go = sleepers[order[k]];
            if (!go.Awake) continue;
            if (k >= live + keepRanks || keys[k] > keep2) go.Sleep();
            else alive++;
        }
        // Over the count (the count was lowered): the farthest go first.
        for (int k = order.Length - 1; k >= 0 && alive > live; k--)
        {
            var go = sleepers[order[k]];
            if (go.Awake) { go.Sleep(); alive--; }
        }
        for (int k = 0; k < order.Length && alive < live && keys[k] <= r2; k++)
        {
            var go = sleepers[order[k]];
            if (go.Awake) continue;
            go.Wake();
            alive++;
        }
    }

    /// <summary>
    /// One walker's or vehicle's parts: its way-point follower goes to sleep first (a vehicle halted by the hero drives
    /// on as it leaves) and wakes last, when its agent, animator, colliders and renderers are back. Its solid colliders
    /// (not its trigger volumes) are a part of their own, on only while it is awake and near the player.
    /// </summary>
    private sealed class Sleeper
    {
        private readonly GameObject _go;
        private readonly Transform _t;
        private readonly Behaviour[] _brains, _parts;
        private readonly Collider[] _solids;
        public bool Awake { get; private set; }
        public bool Solid { get; private set; }
        public Vector3 Position => _t.position;

        public Sleeper(GameObject go)
        {
            _go = go;
            _t = go.transform;
            var all = go.GetComponentsInChildren<Behaviour>(true);
            var brains = new List<Behaviour>(1);
            var parts = new List<Behaviour>(all.Length);
            var solids = new List<Collider>(1);
            foreach (var b in all)
            {
                if (b is HumanAIManager or MovingObjects) brains.Add(b);
                // Only what the template switched on: a part it keeps off stays off.
                else if (!b.enabled) continue;
                else if (b is Collider { isTrigger: false } c) solids.Add(c);
                else parts.Add(b);
            }
            _brains = brains.ToArray();
            _parts = parts.ToArray();
            _solids = solids.ToArray();
            Solid = true;
            // Bound now, an animator that first wakes far into the game builds nothing then.
            foreach (var b in _parts) if (b is Animator a) a.Update(0f);
            Awake = go.activeSelf;
            if (!Awake) { go.SetActive(true); Awake = true; Sleep(); }
        }

        public void Sleep()
        {
            if (!Awake) return;
            Awake = false;
            for (int i = 0; i < _brains.Length; i++) _brains[i].enabled = false;
            for (int i = 0; i < _parts.Length; i++) _parts[i].enabled = false;
            SetSolid(false);
        }

        public void SetSolid(bool solid)
        {
            if (Solid == solid) return;
            Solid = solid;
            for (int i = 0; i < _solids.Length; i++) _solids[i].enabled = solid;
        }

        public void Wake()
        {
            if (Awake) return;
            Awake = true;
            if (!_go.activeSelf) _go.SetActive(true);
            for (int i = 0; i < _parts.Length; i++) _parts[i].enabled = true;
            // Solid until the culler looks at the distance, at the end of this pass: never a ghost by mistake.
            SetSolid(true);
            for (int i = 0; i < _brains.Length; i++) _brains[i].enabled = true;
        }
    }
}
