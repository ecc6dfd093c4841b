namespace TarvelHero.Platform;

/// <summary>
/// An engine facility that takes part in the frame: physics, input, animation, audio, rendering.
/// Each runtime holds at most one system of a type; hooks run in <see cref="Order"/> within their phase.
/// </summary>
public abstract class RuntimeSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs earlier within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Phase 1: read devices and scripts.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Phase 2, once per fixed step after every FixedUpdate: the physics step and trigger calls.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Phase 3, after every Update.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>Phase 5: animators.</summary>
    public virtual void Animate(float dt) { }

    /// <summary>Phase 7: drawing (desktop only).</summary>
    public virtual void Render() { }

    /// <summary>Phase 8, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>A scene's objects were built and woken.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    /// <summary>A scene is about to be torn down.</summary>
    public virtual void SceneUnloading(Scene scene) { }

    /// <summary>The runtime is shutting down.</summary>
    public virtual void Shutdown() { }
}
