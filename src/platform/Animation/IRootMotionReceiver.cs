namespace TarvelHero.Platform;

/// <summary>
/// A component on an animated object that takes the root motion itself, typically a physics body that
/// sets its horizontal velocity so collisions still apply. Without one the animator moves the transform.
/// </summary>
public interface IRootMotionReceiver
{
    /// <param name="horizontalVelocity">World velocity of the root this frame, vertical part removed.</param>
    /// <param name="deltaPosition">The same motion integrated over the frame.</param>
    void ApplyRootMotion(Vector3 horizontalVelocity, Vector3 deltaPosition);
}
