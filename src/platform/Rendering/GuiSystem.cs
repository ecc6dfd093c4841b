namespace TarvelHero.Platform;

/// <summary>Draws the immediate-mode commands; the desktop supplies it.</summary>
public interface IGuiBackend
{
    void DrawGui(List<GuiCommand> commands);
}

/// <summary>
/// The immediate-mode interface pass, after the cameras (100) and the retained interface (200): calls every
/// OnGUI, then hands the queued commands to the backend. Headless the commands are kept for tests to read
/// until the next pass.
/// </summary>
public sealed class GuiSystem : RuntimeSystem
{
    public const int PassOrder = 300;
    private readonly List<GuiCommand> _queue = new(32);
    private readonly List<GuiCommand> _lastFrame = new(32);

    public override int Order => PassOrder;
    public IGuiBackend? Backend;

    /// <summary>What was drawn in the last pass.</summary>
    public IReadOnlyList<GuiCommand> LastFrame => _lastFrame;

    public static GuiSystem Of(Runtime rt) => rt.GetSystem<GuiSystem>();

    internal void Queue(in GuiCommand c) => _queue.Add(c);

    public override void Render()
    {
        Runtime.RunOnGUI();
        Backend?.DrawGui(_queue);
        _lastFrame.Clear();
        _lastFrame.AddRange(_queue);
        _queue.Clear();
    }
}
