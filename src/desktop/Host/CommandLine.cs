/*
 * Turns the argument words into one options object that GameHost reads to set up and run the game.
 * Parse walks the words once, left to right, filling a fresh object; options with a value take the
 * next word, and numbers go through a range check. Rules about combinations run after the walk, so
 * the order of options does not matter to them. Any failure drops the half-filled object and
 * returns one with defaults, so callers must look at the error before using the result.
 */
using System.Globalization;

namespace TarvelHero.Desktop;

/// <summary>The executable's options. Parsing never throws: a bad argument yields an error line and exit code 2.</summary>
public sealed class CommandLine
{
    public bool Help, Version, Headless, Fullscreen, Msaa, Autoplay, Gamepad, TraceMemory;
    /// <summary>
    /// Null means the option was not given. Parse takes any word as Demo; the name is looked up in
    /// DemoList.All only when GameHost loads the first scene.
    /// </summary>
    public string? DataDir, Screenshot, InputFile, RecordFile, TraceFile, Demo;
    public int Width = 1280, Height = 720;
    /// <summary>
    /// Null is kept apart from a number: without Frames a headless run has no practical limit,
    /// without Seed the game's random numbers are not seeded, and without Level or Demo the
    /// start-up scene loads.
    /// </summary>
    public int? Frames, Seed, Level;
    public int TraceEvery = 1;

    /// <summary>
    /// The defaults for width and height are repeated here by hand, so change them together with
    /// the fields. {DEMOS} is literal text, as the string is not interpolated.
    /// </summary>
    public const string Usage =
@"Usage: tarvel-hero [options]
  --help               show this help and exit
  --version            show the version and exit
  --data-dir DIR       keep settings in DIR instead of the user's data folder
  --width W            window width in pixels (default 1280)
  --height H           window height in pixels (default 720)
  --fullscreen         start in full screen
  --msaa               smooth edges with 4x multisampling (about halves the frame rate on software GL)
  --frames N           quit after N frames
  --screenshot FILE    write a PNG of the last frame to FILE
  --headless           run without a window, 1/60 s per frame
  --seed N             seed the game's random numbers
  --level N            start level N at once, as the level select does
  --input FILE         play a scripted input file
  --autoplay           the game plays the level itself (with --level N; headless it quits once the level is decided)
  --gamepad            with --autoplay: it plays with a gamepad (sticks, face buttons, triggers) instead of keys and mouse
  --record FILE        record the input of this run as a script
  --trace FILE         write one JSON line of named values per frame
  --trace-every N      write every Nth frame only
  --trace-memory       add the process's memory to the trace (heap, live heap, bytes allocated, resident set)
  --showcase           the hero and a fighter cycling their animations and sounds (--demo showcase)
  --demo NAME          show a demo scene: " + "{DEMOS}";

    public static CommandLine Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an option. The next
            // word is taken whatever it looks like: "--trace --headless" names a file
            // "--headless". Null when no word is left.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--gamepad": o.Gamepad = true; break;
                case "--trace-memory": o.TraceMemory = true; break;
                // Shares Demo with --demo, so the later of the two wins.
                case "--showcase": o.Demo = "showcase"; break;
                case "--data-dir": if ((o.DataDir = Value()) is null) return Fail(out error, a, "needs a folder"); break;
                case "--screenshot": if ((o.Screenshot = Value()) is null) return Fail(out error, a, "needs a file name"); break;
                case "--input": if ((o.InputFile = Value()) is null) return Fail(out error, a, "needs a file name"); break;
                case "--record": if ((o.RecordFile = Value()) is null) return Fail(out error, a, "needs a file name"); break;
                case "--trace": if ((o.TraceFile = Value()) is null) return Fail(out error, a, "needs a file name"); break;
                case "--demo": if ((o.Demo = Value()) is null) return Fail(out error, a, "needs a demo name"); break;
                // A value out of range is still written to o.Width, but Fail returns a new object,
                // so it never reaches the caller.
                case "--width": if (!Int(Value(), 64, 16384, out o.Width)) return Fail(out error, a, "needs a width of 64 to 16384"); break;
                case "--height": if (!Int(Value(), 64, 16384, out o.Height)) return Fail(out error, a, "needs a height of 64 to 16384"); break;
                // An out int cannot write to an int? field, hence the local; the braces let each
                // case have its own n.
                case "--frames": { if (!Int(Value(), 1, int.MaxValue, out int n)) return Fail(out error, a, "needs a positive number of frames"); o.Frames = n; break; }
                case "--seed": { if (!Int(Value(), int.MinValue, int.MaxValue, out int n)) return Fail(out error, a, "needs an integer seed"); o.Seed = n; break; }
                case "--level": { if (!Int(Value(), 1, TarvelHero.Game.LevelTable.Count, out int n)) return Fail(out error, a, $"needs a level number from 1 to {TarvelHero.Game.LevelTable.Count}"); o.Level = n; break; }
                case "--trace-every": if (!Int(Value(), 1, int.MaxValue, out o.TraceEvery)) return Fail(out error, a, "needs a positive number"); break;
                default: return Fail(out error, a, "is not an option (see --help)");
            }
        }
        if (o.Gamepad && !o.Autoplay) return Fail(out error, "--gamepad", "plays through --autoplay: give both");
        // A demo would take the place of the level without a word.
        if (o.Demo is not null && o.Level is not null) return Fail(out error, "--level", "a demo is no level: give --demo or --level, not both");
        // Headless, the bot would wait in the menu for ever: nothing there picks a level for it.
        if (o.Autoplay && o.Headless && o.Level is null && o.InputFile is null)
            return Fail(out error, "--autoplay", "a headless run plays the level given with --level N (or reached by --input)");
        return o;
    }

    /// <summary>
    /// A missing value arrives as null, which TryParse turns down, so it gives the same error as a
    /// bad number. Both limits are included: 64 passes for --width, 63 does not.
    /// </summary>
    private static bool Int(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Even a --help read earlier is lost here. "--width 50" gives "bad argument --width: needs a
    /// width of 64 to 16384".
    /// </summary>
    private static CommandLine Fail(out string error, string arg, string why)
    {
        error = $"bad argument {arg}: {why}";
        return new CommandLine();
    }
}
