using System.Buffers;
using System.Globalization;
using System.Text.Unicode;

namespace TarvelHero.Desktop;

public enum ScriptVerb { Axis, Hold, Release, Press, Key, HoldKey, ReleaseKey, Pointer, Click, ClickAny, Touches, Dt }

/// <summary>One line of an input script: at the start of <see cref="Frame"/>, do <see cref="Verb"/>.
/// <see cref="Command"/> is the line without its frame number, as the scripted input source reads it.</summary>
public readonly record struct ScriptEvent(int Frame, ScriptVerb Verb, string Name, float Value, string Command = "");

/// <summary>
/// Scripted input: UTF-8 lines "&lt;frame&gt; &lt;verb&gt; &lt;arguments&gt;", '#' starts a comment, blank lines are skipped.
/// Verbs: axis Name value | hold Button | release Button | press Button | key KeyName | click ObjectName |
/// clickany n [except Name ...] | touches n | dt seconds.
/// Recordings also use holdkey KeyName | releasekey KeyName | pointer x y (pixels, origin bottom-left).
/// </summary>
public static class InputScript
{
    public sealed class FormatException : Exception
    {
        public FormatException(int line, string reason) : base($"input script line {line}: {reason}") { }
    }

    /// <summary>Parses a script file's bytes, which must be UTF-8 (a byte order mark is allowed).</summary>
    public static List<ScriptEvent> Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var chars = new char[utf8.Length];
        var status = Utf8.ToUtf16(utf8, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
            throw new FormatException(1 + utf8[..read].Count((byte)'\n'), "is not valid UTF-8 text");
        return Parse(new string(chars, 0, written));
    }

    public static List<ScriptEvent> Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        int lastFrame = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException(lineNo, $"'{parts[0]}' is not a frame number (1 or more)");
            if (frame < lastFrame) throw new FormatException(lineNo, $"frame {frame} comes after frame {lastFrame}");
            lastFrame = frame;
            if (parts.Length < 2) throw new FormatException(lineNo, "a verb is missing");
            string verb = parts[1];
            ScriptEvent ev;
            switch (verb)
            {
                case "axis":
                {
                    // Axis names may hold spaces ("Mouse X"): the value is the last word.
                    if (parts.Length < 4) throw new FormatException(lineNo, "axis needs a name and a value");
                    string name = string.Join(' ', parts, 2, parts.Length - 3);
                    if (!IsNamed(name, InputBindingKind.Axis)) throw new FormatException(lineNo, $"unknown axis '{name}' (there are: {Names(InputBindingKind.Axis)})");
                    bool stick = name is "Horizontal" or "Vertical";
                    float v = stick
                        ? Number(parts[^1], lineNo, -1f, 1f, "an axis value from -1 to 1")
                        : Number(parts[^1], lineNo, -10000f, 10000f, "an axis value");
                    ev = new ScriptEvent(frame, ScriptVerb.Axis, name, v);
                    break;
                }
                case "hold": ev = new(frame, ScriptVerb.Hold, Button(parts, lineNo, "hold"), 0); break;
                case "release": ev = new(frame, ScriptVerb.Release, Button(parts, lineNo, "release"), 0); break;
                case "press": ev = new(frame, ScriptVerb.Press, Button(parts, lineNo, "press"), 0); break;
                case "key": Need(parts, 3, lineNo, "key needs a key name"); ev = new(frame, ScriptVerb.Key, Key(parts[2], lineNo), 0); break;
                case "holdkey": Need(parts, 3, lineNo, "holdkey needs a key name"); ev = new(frame, ScriptVerb.HoldKey, Key(parts[2], lineNo), 0); break;
                case "releasekey": Need(parts, 3, lineNo, "releasekey needs a key name"); ev = new(frame, ScriptVerb.ReleaseKey, Key(parts[2], lineNo), 0); break;
                case "pointer":
                    Need(parts, 4, lineNo, "pointer needs x and y");
                    Number(parts[2], lineNo, -100000f, 100000f, "a pixel position");
                    Number(parts[3], lineNo, -100000f, 100000f, "a pixel position");
                    ev = new(frame, ScriptVerb.Pointer, "", 0);
                    break;
                case "click":
                    if (parts.Length < 3) throw new FormatException(lineNo, "click needs an object name");
                    // Object names may contain spaces: the rest of the line is the name.
                    ev = new(frame, ScriptVerb.Click, string.Join(' ', parts, 2, parts.Length - 2), 0);
                    break;
                case "clickany":
                {
                    // The n-th (counted round) of the elements shown and clickable in that frame, leaving out the names after "except".
                    if (parts.Length < 3 || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int pick) || pick < 0 || pick > 999_999)
                        throw new FormatException(lineNo, "clickany needs a number from 0 to 999999");
                    if (parts.Length > 3 && (parts[3] != "except" || parts.Length == 4))
                        throw new FormatException(lineNo, $"after clickany's number comes 'except' and the names to leave out");
                    ev = new(frame, ScriptVerb.ClickAny, parts.Length > 4 ? string.Join(' ', parts, 4, parts.Length - 4) : "", pick);
                    break;
                }
                case "touches":
                    Need(parts, 3, lineNo, "touches needs a count");
                    if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) || t < 0 || t > 10)
                        throw new FormatException(lineNo, $"'{parts[2]}' is not a touch count from 0 to 10");
                    ev = new(frame, ScriptVerb.Touches, "", t);
                    break;
                case "dt":
                    Need(parts, 3, lineNo, "dt needs seconds");
                    ev = new(frame, ScriptVerb.Dt, "", Number(parts[2], lineNo, 0.0001f, 1f, "a frame time from 0.0001 to 1 seconds"));
                    break;
                default:
                    throw new FormatException(lineNo, $"unknown verb '{verb}'");
            }
            events.Add(ev with { Command = string.Join(' ', parts, 1, parts.Length - 1) });
        }
        return events;
    }

    private static string Button(string[] parts, int line, string verb)
    {
        Need(parts, 3, line, $"{verb} needs a button name");
        if (!IsNamed(parts[2], InputBindingKind.Button))
            throw new FormatException(line, $"unknown button '{parts[2]}' (there are: {Names(InputBindingKind.Button)})");
        return parts[2];
    }

    // The names the game's binding table gives: a script can only say what a player's devices can.
    private static bool IsNamed(string name, InputBindingKind kind)
    {
        foreach (var b in InputBindings.Default)
            if (b.Kind == kind && b.Action == name) return true;
        return false;
    }

    private static string Names(InputBindingKind kind)
    {
        var names = new List<string>();
        foreach (var b in InputBindings.Default) if (b.Kind == kind) names.Add(b.Action);
        return string.Join(", ", names);
    }

    private static string Key(string name, int line)
    {
        if (int.TryParse(name, out _) || !Enum.TryParse<KeyCode>(name, true, out var k) || k == KeyCode.None || !Enum.IsDefined(k))
            throw new FormatException(line, $"unknown key '{name}'");
        return k.ToString();
    }

    private static void Need(string[] parts, int count, int line, string reason)
    {
        if (parts.Length < count) throw new FormatException(line, reason);
        if (parts.Length > count) throw new FormatException(line, $"unexpected '{parts[count]}'");
    }

    private static float Number(string s, int line, float min, float max, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || v < min || v > max)
            throw new FormatException(line, $"'{s}' is not {what}");
        return v;
    }

    /// <summary>Formats one event as a script line, the inverse of <see cref="Parse"/>.</summary>
    public static string Format(in ScriptEvent e) => $"{e.Frame} {e.Command}";
}
