using System.Collections;
using System.Text.Json;

namespace TarvelHero.Desktop;

/// <summary>
/// Writes one JSON object per traced frame: frame, time, scene, time scale and every registered probe.
/// It exists only when tracing is on, so an untraced run pays nothing.
/// </summary>
public sealed class TraceWriter : RuntimeSystem, IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    private readonly int _every;
    private readonly string _path;
    private bool _failed;
    private static readonly byte[] Newline = { (byte)'\n' };

    /// <summary>Writes into <paramref name="stream"/>, a file opened (and so checked) before the first frame.</summary>
    public TraceWriter(string path, Stream stream, int every)
    {
        _path = path;
        _stream = stream;
        _json = new Utf8JsonWriter(_stream, new JsonWriterOptions { Indented = false, SkipValidation = true });
        _every = Math.Max(1, every);
    }

    public override int Order => 10_000;

    public override void EndOfFrame()
    {
        var ts = Runtime.TimeState;
        if (_failed || ts.frameCount % _every != 0) return;
        try
        {
            WriteFrame(ts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk ends the trace, not the game.
            _failed = true;
            Log.Warning($"The trace stopped: '{_path}' cannot be written ({e.Message}).");
        }
    }

    private void WriteFrame(TimeState ts)
    {
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteNumber("frame", ts.frameCount);
        _json.WriteNumber("time", Math.Round(ts.time, 4));
        _json.WriteNumber("realTime", Math.Round(ts.unscaledTime, 4));
        _json.WriteString("scene", Runtime.Scenes.activeScene.name);
        _json.WriteNumber("timeScale", ts.timeScale);
        _json.WritePropertyName("probes");
        _json.WriteStartObject();
        var names = Runtime.Probes.Names;
        for (int i = 0; i < names.Count; i++)
        {
            _json.WritePropertyName(names[i]);
            WriteValue(Runtime.Probes.Read(names[i]));
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _stream.Write(Newline);
        // Each line goes to the system at once: a game that is killed leaves its trace whole up to its last frame.
        _stream.Flush();
    }

    private void WriteValue(object? v)
    {
        switch (v)
        {
            case null: _json.WriteNullValue(); break;
            case bool b: _json.WriteBooleanValue(b); break;
            case int i: _json.WriteNumberValue(i); break;
            case long l: _json.WriteNumberValue(l); break;
            case float f: WriteFloat(f); break;
            case double d: WriteFloat((float)d); break;
            case string s: _json.WriteStringValue(s); break;
            case Vector3 v3: _json.WriteStartArray(); WriteFloat(v3.X); WriteFloat(v3.Y); WriteFloat(v3.Z); _json.WriteEndArray(); break;
            case Vector2 v2: _json.WriteStartArray(); WriteFloat(v2.X); WriteFloat(v2.Y); _json.WriteEndArray(); break;
            case IEnumerable e:
                _json.WriteStartArray();
                foreach (var item in e) WriteValue(item);
                _json.WriteEndArray();
                break;
            default: _json.WriteStringValue(v.ToString()); break;
        }
    }

    private void WriteFloat(float f)
    {
        if (float.IsFinite(f)) _json.WriteNumberValue(Math.Round(f, 4));
        else _json.WriteNullValue();
    }

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        try
        {
            _json.Dispose();
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) Log.Warning($"The trace '{_path}' could not be closed ({e.Message}).");
            _failed = true;
        }
    }
}
