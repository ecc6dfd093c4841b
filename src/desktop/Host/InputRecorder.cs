using System.Globalization;
using System.Text;

namespace TarvelHero.Desktop;

/// <summary>
/// Writes what the devices delivered, frame by frame, as an input script, with a "dt" line whenever the frame
/// time changes and a "click" line for every click a script carried out, so that a windowed or headless run
/// replays identically headless. Each frame's lines reach the file at the end of that frame: a run that is killed
/// keeps its recording up to its last frame.
/// </summary>
public sealed class InputRecorder : RuntimeSystem
{
    public const string Header = "# Tarvel Hero input recording\n";

    private readonly string _path;
    private readonly Stream _stream;
    private readonly List<string> _lines = new();
    private readonly byte[] _buffer = new byte[4096];
    private float _lastDt = -1f;
    private bool _failed;

    /// <summary>Takes an opened, empty file; the header has been written and flushed by <see cref="Start"/>.</summary>
    private InputRecorder(string path, Stream stream) { _path = path; _stream = stream; }

    /// <summary>Starts a recording into <paramref name="stream"/>; null with the error line when the file cannot take even its header.</summary>
    public static InputRecorder? Start(string option, string path, Stream stream, out string? error)
    {
        error = OutputFile.Probe(option, path, stream, Encoding.UTF8.GetBytes(Header));
        if (error is null) return new InputRecorder(path, stream);
        try { stream.Dispose(); }
        catch (IOException) { } // the unwritten header is all it held
        return null;
    }

    /// <summary>Where the input system and the script player write their lines; attach before the first frame.</summary>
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

    public override void EndOfFrame() => Flush();

    private void Flush()
    {
        if (_lines.Count == 0) return;
        if (!_failed)
        {
            try
            {
                foreach (var line in _lines)
                {
                    int n = Encoding.UTF8.GetBytes(line, _buffer);
                    _buffer[n] = (byte)'\n';
                    _stream.Write(_buffer, 0, n + 1);
                }
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // The run goes on without its recording: one warning, no retries that would repeat it every frame.
                _failed = true;
                Log.Warning($"The input recording stopped: '{_path}' cannot be written ({e.Message}).");
            }
        }
        _lines.Clear();
    }

    public override void Shutdown()
    {
        Flush();
        try { _stream.Dispose(); }
        catch (IOException e) { if (!_failed) Log.Warning($"The input recording '{_path}' could not be closed ({e.Message})."); }
    }
}
