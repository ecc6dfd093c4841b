/*
 * Boots a headless runtime straight into the level scene for a chosen level, with the tutorial
 * setting at 1 and Desok already called, and then advances it one sixtieth of a second per Tick.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

/// <summary>The level scene loaded headless for one level, with a scripted pad, past the briefing.</summary>
internal sealed class LevelRun : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public readonly ScriptedInputSource Pad = new();
    public readonly GamePlayManager Level;

    public LevelRun(int level)
    {
        Rt.GetSystem<InputSystem>().AddSource(Pad);
        Rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
        Rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        SceneList.RegisterAll(Rt);
        Rt.Scenes.LoadNow(SceneList.Level);
        // The lookup has to follow LoadNow, because the manager exists only once the scene has
        // been built.
        Level = Component.FindObjectOfType<GamePlayManager>()!;
        Level.Desok();
    }

    public void Tick() => Rt.Tick(Dt);

    public void Dispose() => Rt.Shutdown();
}
