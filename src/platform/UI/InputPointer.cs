namespace TarvelHero.Platform;

/// <summary>Where the event system reads the input package's pointer (position, origin bottom-left; left button).</summary>
internal static class InputPointer
{
    public static bool TryRead(Runtime rt, out Vector2 position, out bool down)
    {
        // Only an input system that runs counts: a bare runtime (a test feeding its own pointers) has none.
        var input = rt.FindSystem<InputSystem>();
        if (input is null) { position = default; down = false; return false; }
        position = input.PointerPosition;
        down = input.GetKey(KeyCode.Mouse0);
        return true;
    }
}
