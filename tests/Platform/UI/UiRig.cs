namespace TarvelHero.Platform.Tests.UI;

/// <summary>A runtime with one 1280 × 720 canvas (one interface unit per pixel) and a pointer to drive.</summary>
internal sealed class UiRig : IDisposable
{
    public const int Pointer = 1;
    public readonly Runtime Rt;
    public readonly EventSystem Events;
    public Canvas Canvas = null!;

    public UiRig(Action<Transform> build)
    {
        Rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        Events = EventSystem.For(Rt);
        Rt.Scenes.LoadNow(new SceneDefinition(0, "Ui", _ =>
        {
            Canvas = UiFactory.Canvas();
            build(Canvas.transform);
        }));
        Tick();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick(1f / 60f);
    }

    /// <summary>Screen point from a point relative to the screen's centre.</summary>
    public static Vector2 At(float x, float y) => new(640f + x, 360f + y);

    public void Move(Vector2 p, bool down) { Events.SetPointer(Pointer, p, down); Tick(); }

    public void Click(Vector2 p) { Move(p, true); Move(p, false); }

    /// <summary>Press at a, move in steps to b, release there.</summary>
    public void Drag(Vector2 a, Vector2 b, int steps = 6)
    {
        Move(a, true);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(a, b, i / (float)steps), true);
        Move(b, false);
    }

    public void Dispose() => Rt.Dispose();
}
