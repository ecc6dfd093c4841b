/*
 * Times two things on the level scene without a window: five separate loads, each in its own
 * runtime, and then the frames of one running level. Both go through Start, which returns a loaded
 * runtime that the caller disposes.
 */
using System.Diagnostics;
using TarvelHero.Content;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>The level scene headless: load time, and the frame cost of a running level (city, interface, controller).</summary>
public static class LevelBench
{
    public static void Run()
    {
        const int warmup = 120, frames = 600;
        var loads = new double[5];
        for (int i = 0; i < loads.Length; i++)
        {
            // The runtime is disposed at the end of each pass, so no two loads are alive together.
            using var rt = Start(out loads[i]);
        }
        Stats.Print("level: scene load (city generated and built)", loads, "ms");

        using var run = Start(out _);
        Component.FindObjectOfType<GamePlayManager>()!.Desok();
        for (int i = 0; i < warmup; i++) run.Tick(1f / 60f);
        var us = Stats.TickFrames(run, frames, 1000.0, out double bytes);
        Stats.Print("level: headless frame", us, "us");
        Console.WriteLine($"level: bytes allocated per steady-state frame: {bytes:F1}");
    }

    /// <summary>
    /// The settings and scene list go in before the clock starts, so only LoadNow is timed, with
    /// nanoseconds divided by 1e6 for ms.
    /// </summary>
    private static Runtime Start(out double loadMs)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Settings.SetInt(ProgressKeys.LevelNumber, 3);
        rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        SceneList.RegisterAll(rt);
        long t = Stopwatch.GetTimestamp();
        rt.Scenes.LoadNow(SceneList.Level);
        loadMs = Stats.ElapsedNs(t) / 1e6;
        return rt;
    }
}
