namespace TarvelHero.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, int Frame);

/// <summary>The engine log: plain sentences at three levels, to the console and to the runtime's readable sink.</summary>
public static class Log
{
    /// <summary>Where lines go when no runtime runs, and whether the console gets them.</summary>
    public static bool ToConsole = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var rt = Runtime.Current;
        rt?.LogLines.Add(new LogLine(level, message, rt.TimeState.frameCount));
        if (rt is not null && !rt.Options.LogToConsole) return;
        if (!ToConsole) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        // In two parts, so a line logged during play (a jump) builds no string; the console's writer locks on
        // itself, so holding it keeps the two parts of a line together.
        lock (w)
        {
            w.Write(level switch { LogLevel.Info => "info: ", LogLevel.Warning => "warning: ", _ => "error: " });
            w.WriteLine(message);
        }
    }
}
