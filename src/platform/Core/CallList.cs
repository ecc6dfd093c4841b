namespace TarvelHero.Platform;

/// <summary>
/// An ordered list of live components for one lifecycle call. Removal leaves a hole that is closed
/// after the current pass, so calls can add and remove components while the list is walked.
/// </summary>
internal sealed class CallList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly int _slot;

    public CallList(int slot) { _slot = slot; }

    public int Count => _count;
    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c._slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c._slots[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c._slots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c._slots[_slot] = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c._slots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
