using System.Reflection;

namespace TarvelHero.Platform;

/// <summary>Named calls of a component's method after a delay in game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Runtime _rt;
    // Room for a street fight's pending calls (every blow schedules a cry), made up front.
    private readonly List<Entry> _entries = new(64);
    private readonly List<Entry> _due = new(64);
    private readonly Stack<Entry> _free = new(64);
    private readonly List<(GameObject obj, float due)> _timedDestroys = new();

    public InvokeScheduler(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < 32; i++) _free.Push(new Entry());
    }

    public void Schedule(Behaviour owner, string name, float delay, float repeat)
    {
        var method = Resolve(owner.GetType(), name);
        if (method is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        // Entries are reused: a fighter's 2-second cry after every blow schedules one.
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner; e.Name = name; e.Method = method; e.Due = _rt.TimeState.time + MathF.Max(0f, delay); e.Repeat = repeat; e.Cancelled = false;
        _entries.Add(e);
    }

    public void ScheduleDestroy(GameObject obj, float delay) => _timedDestroys.Add((obj, _rt.TimeState.time + delay));

    private static MethodInfo? Resolve(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            Methods[(t, name)] = m;
            return m;
        }
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    public void CancelAllOf(GameObject obj)
    {
        bool any = false;
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner._gameObject, obj)) { e.Cancelled = true; any = true; }
        if (any) _entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>Calls every invoke whose time has come, in the order they fall due.</summary>
    public void RunDue()
    {
        float now = _rt.TimeState.time;
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
                if (_timedDestroys[i].due <= now)
                {
                    var obj = _timedDestroys[i].obj;
                    _timedDestroys.RemoveAt(i);
                    _rt.Destroy(obj, 0f);
                }
        }
        if (_entries.Count == 0) return;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Exception in {e.Owner.GetType().Name}.{e.Name}: {ex.InnerException}");
            }
        }
        _due.Clear();
        // Only here, with no walk of the due list under way, do finished entries go back for reuse.
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (!e.Cancelled) { _entries[w++] = e; continue; }
            e.Owner = null!;
            e.Method = null!;
            _free.Push(e);
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
