namespace TarvelHero.Platform;

/// <summary>Where the event system reads the input package's pointer (position, origin bottom-left; left button).</summary>
internal static class InputPointer
{
    public static bool TryRead(Runtime rt, out Vector2 position, out bool down, out Vector2 scroll)
    {
        scroll = default;
        // Only an input system that runs counts: a bare runtime (a test feeding its own pointers) has none.
        var input = rt.FindSystem<InputSystem>();
        if (input is null) { position = default; down = false; return false; }
        if (input.PointerCaptured)
        {
            // The mouse turns the camera: the hidden cursor neither hovers nor presses anything.
            position = new Vector2(-1e6f, -1e6f);
            down = false;
            return true;
        }
        position = input.PointerPosition;
        down = input.GetKey(KeyCode.Mouse0);
        scroll = input.ScrollDelta;
        return true;
    }
}
