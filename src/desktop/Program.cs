/*
 * Turns the command line into one run of the game and an exit code. Main goes through a chain of
 * checks, each ending the run early with a message, and only then builds the GameHost that either
 * runs headless or is handed to the window loop. Exit code 0 covers help, version and a finished
 * run, 2 a bad argument, input or output, and 3 a missing display.
 */
using TarvelHero.Content;
using TarvelHero.Demos;

namespace TarvelHero.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage.Replace("{DEMOS}", string.Join(", ", DemoList.All.Keys)));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Tarvel Hero {BuildInfo.Version}");
            return 0;
        }
        if (options.Demo is not null && !DemoList.All.ContainsKey(options.Demo))
        {
            Console.Error.WriteLine($"bad argument --demo: no demo named '{options.Demo}' (there are: {string.Join(", ", DemoList.All.Keys)})");
            return 2;
        }
        // Stays null without an input file, and the host is then given no script.
        List<ScriptEvent>? script = null;
        if (options.InputFile is not null)
        {
            var bytes = OutputFile.ReadInput("--input", options.InputFile, out string? readError);
            if (bytes is null)
            {
                Console.Error.WriteLine(readError);
                return 2;
            }
            try
            {
                script = InputScript.Parse(bytes);
            }
            catch (InputScript.FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        // Checked before the outputs are opened, so a run refused with code 3 has not opened them.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("no display found: set DISPLAY or use --headless");
            return 3;
        }

        var outputs = GameHost.OpenOutputs(options, out string? outputError);
        if (outputs is null)
        {
            Console.Error.WriteLine(outputError);
            return 2;
        }

        var host = new GameHost(options, options.Headless ? new RecordingServices() : new WindowServices(), script, outputs);
        // Needs the host's Runtime, so it follows construction; being declared outside the inner
        // using, it is disposed after a headless host.
        using var signals = QuitSignals.Install(host.Runtime);
        if (options.Headless)
        {
            using (host)
            {
                host.LoadFirstScene();
                host.RunHeadless();
            }
            if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; no picture was written in a headless run");
        }
        else
        {
            WindowLoop.Run(host);
        }
        return 0;
    }

    private static bool HasDisplay()
    {
        // Other systems, such as Windows and macOS, pass without a look at the environment.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // An empty variable counts as unset, and either one is enough: DISPLAY empty with
        // WAYLAND_DISPLAY=wayland-0 gives true.
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
