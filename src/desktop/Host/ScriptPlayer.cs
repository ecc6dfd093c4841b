namespace TarvelHero.Desktop;

/// <summary>Feeds a parsed input script into the runtime at the start of each frame.</summary>
public sealed class ScriptPlayer : RuntimeSystem
{
    private readonly List<ScriptEvent> _events;
    private int _next;

    public ScriptPlayer(List<ScriptEvent> events)
    {
        _events = events;
        PrepareFrame(1);
    }

    /// <summary>The frame time a "dt" line chose, if any.</summary>
    public float? FrameTime { get; private set; }

    public override int Order => -1000;

    /// <summary>Applies "dt" lines ahead of the frame they belong to, since the frame time is fixed before the frame starts.</summary>
    public void PrepareFrame(int frame)
    {
        for (int i = _next; i < _events.Count && _events[i].Frame <= frame; i++)
            if (_events[i].Verb == ScriptVerb.Dt) FrameTime = _events[i].Value;
    }

    public override void BeginFrame()
    {
        int frame = Runtime.TimeState.frameCount;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            Apply(e);
        }
        PrepareFrame(frame + 1);
    }

    private void Apply(in ScriptEvent e)
    {
        switch (e.Verb)
        {
            case ScriptVerb.Dt:
                FrameTime = e.Value;
                break;
            default:
                Log.Warning($"input script: '{InputScript.Format(e)}' has no input system to act on yet");
                break;
        }
    }
}
