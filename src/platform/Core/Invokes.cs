using System.Reflection;

namespace TarvelHero.Platform;

/// <summary>Named calls of a component's method after a delay in game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action<object> Method = null!;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<object>?> Methods = new();
    private static readonly MethodInfo BindOpen = typeof(InvokeScheduler).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;
    private readonly Runtime _rt;
    // Room for a street fight's pending calls (every blow schedules a cry), made up front.
    private readonly List<Entry> _entries = new(64);
    private readonly List<Entry> _due = new(64);
    private readonly Stack<Entry> _free = new(64);
    private bool _walkingDue;
    // Made with the class, not at the first sort in play.
    private static readonly Comparison<Entry> ByDue = static (a, b) => a.Due.CompareTo(b.Due);
    // A fight's dead fighters wait here for their bodies to go.
    private readonly List<(GameObject obj, float due)> _timedDestroys = new(32);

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

    /// <summary>Finds the named method now, at a load, so its first call in play costs nothing.</summary>
    public static void Prepare(Type t, string name) => Resolve(t, name);

    public void ScheduleDestroy(GameObject obj, float delay) => _timedDestroys.Add((obj, _rt.TimeState.time + delay));

    private static Action<object>? Resolve(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var call)) return call;
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // A typed delegate, made once per method: reflection's Invoke allocates on its first calls of each method
            // (it builds its own invoker mid-play) and boxes what the method returns.
            call = m is null ? null
                : m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition ? (Action<object>)BindOpen.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!
                : Reflected(m);
            Methods[(t, name)] = call;
            return call;
        }
    }

    // Out of Resolve: a lambda there would make its closure on every call, found in the cache or not.
    private static Action<object> Reflected(MethodInfo m) => o => m.Invoke(o, null);

    private static Action<object> Bind<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return o => call((T)o);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        bool any = false;
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) { e.Cancelled = true; any = true; }
        if (any) DropCancelled();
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
        if (any) DropCancelled();
    }

    private void CallDue()
    {
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Method(e.Owner);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {e.Owner.GetType().Name}.{e.Name}: {(ex as TargetInvocationException)?.InnerException ?? ex}");
            }
        }
    }

    // Drops cancelled entries and gives them back for reuse. Not while a walk of the due list is under way: a reused
    // entry could still sit in that list and be called for its new owner. They stay flagged until the walk's end
    // drops them, so none is lost to the pool.
    private void DropCancelled()
    {
        if (_walkingDue) return;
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
        _due.Sort(ByDue);
        _walkingDue = true;
        try
        {
            CallDue();
        }
        finally
        {
            _walkingDue = false;
        }
        _due.Clear();
        DropCancelled();
    }
}
