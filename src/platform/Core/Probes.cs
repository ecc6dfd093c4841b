namespace TarvelHero.Platform;

/// <summary>
/// Named values that components publish for the trace (numbers, strings, booleans, vectors, lists of names).
/// Registering stores a reader; nothing is read unless a trace is written or a test asks. A probe belongs to the
/// scene that was active when it was registered and goes when that scene unloads, so a trace never reads (or keeps
/// alive) the objects of a scene that is gone; probes registered before the first scene are the host's and stay.
/// </summary>
public sealed class Probes
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, Func<object?>> _readers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Scene?> _owners = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => _names;

    public void Register(string name, Func<object?> reader)
    {
        if (!_readers.ContainsKey(name)) _names.Add(name);
        _readers[name] = reader;
        // Probes registered before any scene loads are the host's and stay.
        var scene = Runtime.Current?.Scenes.activeScene;
        _owners[name] = scene is { IsInitial: false } ? scene : null;
    }

    /// <summary>Registers a probe that outlives every scene (for objects that survive scene loads).</summary>
    public void RegisterLasting(string name, Func<object?> reader)
    {
        Register(name, reader);
        _owners[name] = null;
    }

    public void Unregister(string name)
    {
        if (_readers.Remove(name)) _names.Remove(name);
        _owners.Remove(name);
    }

    /// <summary>Drops every probe registered while <paramref name="scene"/> was active.</summary>
    internal void ForgetScene(Scene scene)
    {
        for (int i = _names.Count - 1; i >= 0; i--)
        {
            var n = _names[i];
            if (_owners.TryGetValue(n, out var owner) && ReferenceEquals(owner, scene)) Unregister(n);
        }
    }

    public object? Read(string name) => _readers.TryGetValue(name, out var r) ? r() : null;

    public bool Has(string name) => _readers.ContainsKey(name);

    internal void Clear() { _names.Clear(); _readers.Clear(); _owners.Clear(); }
}
