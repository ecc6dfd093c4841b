namespace TarvelHero.Platform;

/// <summary>
/// A list of operations an element calls, such as a button's click. Listeners added or removed while the
/// event runs take effect from the next call.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action call) { _listeners.Add(call); _changed = true; }
    public void RemoveListener(Action call) { if (_listeners.Remove(call)) _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in an interface event: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>An event with one argument (a slider's value, a scroll position).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> call) { _listeners.Add(call); _changed = true; }
    public void RemoveListener(Action<T> call) { if (_listeners.Remove(call)) _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke(T arg)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](arg); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in an interface event: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
