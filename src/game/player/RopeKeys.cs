namespace TarvelHero.Game;

/// <summary>
/// Fires the rope and lets it go: G (the pad's right trigger delivers it) or the on-screen rope
/// control, which calls <see cref="Press"/> and <see cref="Release"/>. A shot fires only while that control is
/// shown (flight and pause hide it), but letting go belongs to the input: it hides the line whether or not the
/// control is still shown, so a take-off or a pause in the middle of a shot cannot leave the line on for good.
/// </summary>
public sealed class RopeKeys : Behaviour
{
    public Rope_Manage rope = null!;
    /// <summary>The on-screen rope control; none means the rope may always fire.</summary>
    public GameObject? control;
    private bool held;

    /// <summary>A shot has been fired and not yet let go.</summary>
    public bool Held => held;

    public override void Update()
    {
        if (held)
        {
            // Every way of firing holds G (the pad's trigger is bound to it) or, on the on-screen control, the left mouse button.
            if (!Input.GetKey(KeyCode.G) && !Input.GetMouseButton(0)) Release();
            return;
        }
        bool shown = control is null || control.activeInHierarchy;
        if (shown && Input.GetKeyDown(KeyCode.G)) Press();
    }

    public void Press()
    {
        if (held) return;
        held = true;
        rope.Rayhit();
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        rope.LineRendrerOff();
    }
}
