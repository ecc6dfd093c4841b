using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>
/// Tells the event system the window's size and feeds touches beyond the first (the first touch and the mouse are
/// the input package's pointer) as pointers of their own, so a stick and a button can be held at once.
/// </summary>
public sealed class RaylibUiInput : RuntimeSystem
{
    private const int TouchIdBase = 1000;
    private readonly List<int> _live = new(), _seen = new();

    // After the input system polls, before the event system hit-tests.
    public override int Order => -950;

    public override void BeginFrame()
    {
        var es = EventSystem.For(Runtime);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        es.SetScreenSize(w, h);
        _seen.Clear();
        int n = Raylib.GetTouchPointCount();
        for (int i = 1; i < n; i++)
        {
            int id = TouchIdBase + Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            es.SetPointer(id, new Vector2(p.X, h - p.Y), true);
            _seen.Add(id);
        }
        for (int i = _live.Count - 1; i >= 0; i--)
            if (!_seen.Contains(_live[i])) { es.RemovePointer(_live[i]); _live.RemoveAt(i); }
        foreach (var id in _seen) if (!_live.Contains(id)) _live.Add(id);
    }
}
