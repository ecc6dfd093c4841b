namespace TarvelHero.Desktop;

/// <summary>
/// Feeds a parsed input script into the runtime at the start of each frame: input lines through a scripted
/// source, clicks through the interface's event system, and frame times to the host.
/// </summary>
public sealed class ScriptPlayer : RuntimeSystem
{
    private readonly List<ScriptEvent> _events;
    private readonly ScriptedInputSource _source = new();
    private readonly List<string> _clicks = new();
    private readonly List<(int Pick, string Except)> _anyClicks = new();
    private readonly Dictionary<string, HashSet<string>> _exceptSets = new(StringComparer.Ordinal);
    private int _next;

    public ScriptPlayer(List<ScriptEvent> events)
    {
        _events = events;
        PrepareFrame(1);
    }

    /// <summary>The frame time a "dt" line chose, if any.</summary>
    public float? FrameTime { get; private set; }

    /// <summary>When set, every click carried out is written here as a script line, for a recording of this run.</summary>
    public List<string>? RecordTo;

    /// <summary>Carries out a click on a named interface element; set by the host once an interface exists.</summary>
    public static Func<Runtime, string, bool>? ClickHandler;

    /// <summary>Clicks the n-th of the elements clickable now, leaving out some names; gives the name clicked or null.</summary>
    public static Func<Runtime, int, IReadOnlySet<string>, string?>? ClickAnyHandler;

    // Before the input system polls its sources.
    public override int Order => -2000;

    /// <summary>Applies "dt" lines ahead of the frame they belong to, since the frame time is fixed before the frame starts.</summary>
    private void PrepareFrame(int frame)
    {
        for (int i = _next; i < _events.Count && _events[i].Frame <= frame; i++)
            if (_events[i].Verb == ScriptVerb.Dt) FrameTime = _events[i].Value;
    }

    public override void BeginFrame()
    {
        if (_next == 0) Input.System.AddSource(_source);
        int frame = Runtime.TimeState.frameCount;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Verb)
            {
                case ScriptVerb.Dt: break; // taken ahead of its frame
                case ScriptVerb.Click: _clicks.Add(e.Name); break;
                case ScriptVerb.ClickAny: _anyClicks.Add(((int)e.Value, e.Name)); break;
                default: _source.Apply(e.Command); break;
            }
        }
        PrepareFrame(frame + 1);
    }

    // Clicks go through the interface after the frame's input is known, as a pointer click would.
    public override void AfterUpdate()
    {
        foreach (var name in _clicks)
        {
            bool done = ClickHandler?.Invoke(Runtime, name) ?? false;
            if (done) RecordTo?.Add($"{Runtime.TimeState.frameCount} click {name}");
            else Log.Warning($"input script: nothing shown and clickable is named '{name}' in frame {Runtime.TimeState.frameCount}");
        }
        _clicks.Clear();
        foreach (var (pick, except) in _anyClicks)
        {
            // A recording names what was clicked, so it replays the same click whatever else is shown then.
            string? name = ClickAnyHandler?.Invoke(Runtime, pick, ExceptSet(except));
            if (name is not null) RecordTo?.Add($"{Runtime.TimeState.frameCount} click {name}");
        }
        _anyClicks.Clear();
    }

    private HashSet<string> ExceptSet(string names)
    {
        if (!_exceptSets.TryGetValue(names, out var set))
            _exceptSets[names] = set = new HashSet<string>(names.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        return set;
    }
}
