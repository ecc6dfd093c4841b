using System.Globalization;

namespace TarvelHero.Desktop;

/// <summary>
/// Writes what the devices delivered, frame by frame, as an input script, with a "dt" line whenever the frame
/// time changes, so that a windowed or headless run replays identically headless.
/// </summary>
public sealed class InputRecorder : RuntimeSystem
{
    private readonly string _path;
    private readonly List<string> _lines = new();
    private float _lastDt = -1f;

    public InputRecorder(string path) { _path = path; }

    /// <summary>Where the input system writes its lines; attach before the first frame.</summary>
    public List<string> Lines => _lines;

    // Right after the input system has turned this frame's devices into names.
    public override int Order => -999;

    public override void BeginFrame()
    {
        // The frame time of this frame is known now; the replay sets it ahead of the frame.
        float dt = Runtime.TimeState.unscaledDeltaTime;
        if (dt != _lastDt)
        {
            _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Runtime.TimeState.frameCount} dt {dt:R}"));
            _lastDt = dt;
        }
    }

    public override void Shutdown()
    {
        var text = "# Tarvel Hero input recording\n" + string.Join('\n', _lines) + "\n";
        File.WriteAllText(_path, text);
    }
}
