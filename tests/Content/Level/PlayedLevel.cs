/*
 * Gives other tests a running level: the constructor attaches the pad and writes the settings
 * before it loads the scene, so the scene starts with both in place. Manager and Guard are looked
 * up once after the load and belong to that scene. The owner must dispose the object to end its
 * Runtime.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

/// <summary>The level scene of one level, headless, started past its briefing, with a scripted pad for input.</summary>
public sealed class PlayedLevel : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public readonly ScriptedInputSource Pad = new();
    public readonly GamePlayManager Manager;
    public readonly CityBoundsGuard Guard;

    public PlayedLevel(int number, bool confirmBriefing = true)
    {
        Rt.GetSystem<InputSystem>().AddSource(Pad);
        Rt.Settings.SetInt(ProgressKeys.LevelNumber, number);
        Rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        SceneList.RegisterAll(Rt);
        Rt.Scenes.LoadNow(SceneList.Level);
        Manager = Component.FindObjectOfType<GamePlayManager>()!;
        Guard = Component.FindObjectOfType<CityBoundsGuard>()!;
        // With false, the briefing stays open for the test to deal with.
        if (confirmBriefing) Manager.Desok();
        Rt.Tick(1f / 60f);
    }

    public Rigidbody Hero => Manager.Player.GetComponent<Rigidbody>()!;
    public CityLayout City => Guard.city;

    public void Ticks(int n)
    {
        for (int i = 0; i < n; i++) Rt.Tick(1f / 60f);
    }

    public void Dispose() => Rt.Dispose();
}
