namespace TarvelHero.Demos;

/// <summary>
/// Draws a reflection camera on demand, mirrored in a level plane under the main camera, every other frame before
/// the main view: the cost a river's reflection adds to a frame.
/// </summary>
public sealed class DemoMirror : Behaviour
{
    public Camera reflection = null!;
    public float planeY;
    /// <summary>Draw the reflection every this many frames: a street's reflection changes slowly.</summary>
    public int interval = 2;

    public override void LateUpdate()
    {
        var main = Camera.main;
        if (main is null || reflection is null || Time.frameCount % Math.Max(1, interval) != 0) return;
        // Mirror the main view in y = planeY: reflect the world, then look with the main camera.
        var mirror = Matrix4x4.CreateTranslation(0f, -planeY, 0f) * Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, planeY, 0f);
        reflection.transform.position = main.transform.position;
        reflection.worldToCameraMatrix = mirror * main.worldToCameraMatrix;
        // Its own projection: the main camera's angle of view, but the reflection's shorter far plane.
        reflection.fieldOfView = main.fieldOfView;
        // A mirrored view turns the winding round.
        GL.invertCulling = true;
        try { reflection.Render(); }
        finally { GL.invertCulling = false; }
    }
}
