namespace TarvelHero.Platform;

/// <summary>
/// Named values that components publish for the trace (numbers, strings, booleans, vectors, lists of names).
/// Registering stores a reader; nothing is read unless a trace is written or a test asks.
/// </summary>
public sealed class Probes
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, Func<object?>> _readers = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => _names;

    public void Register(string name, Func<object?> reader)
    {
        if (!_readers.ContainsKey(name)) _names.Add(name);
        _readers[name] = reader;
    }

    public void Unregister(string name)
    {
        if (_readers.Remove(name)) _names.Remove(name);
    }

    public object? Read(string name) => _readers.TryGetValue(name, out var r) ? r() : null;

    public bool Has(string name) => _readers.ContainsKey(name);

    internal void Clear() { _names.Clear(); _readers.Clear(); }
}
