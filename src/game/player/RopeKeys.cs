namespace TarvelHero.Game;

/// <summary>
/// Keyboard and mouse for the rope control: G or the left mouse button while the pointer is captured fires,
/// letting go hides the line. Lives on the rope control, so it is silent while flight hides the control.
/// </summary>
public sealed class RopeKeys : Behaviour
{
    public Rope_Manage rope = null!;

    public override void Update()
    {
        bool mouse = Input.pointerCaptured;
        if (Input.GetKeyDown(KeyCode.G) || (mouse && Input.GetMouseButtonDown(0))) rope.Rayhit();
        if (Input.GetKeyUp(KeyCode.G) || (mouse && Input.GetMouseButtonUp(0))) rope.LineRendrerOff();
    }
}
