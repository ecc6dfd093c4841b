namespace TarvelHero.Platform;

/// <summary>Where the event system reads the input package's pointer (position, origin bottom-left; left button).</summary>
internal static class InputPointer
{
    public static bool TryRead(Runtime rt, out Vector2 position, out bool down)
    {
        // Filled in once the input package is merged: position = InputSystem.PointerPosition, down = Mouse0 held.
        position = default;
        down = false;
        return false;
    }
}
