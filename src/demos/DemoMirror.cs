using TarvelHero.Game;

namespace TarvelHero.Demos;

/// <summary>
/// Draws a reflection camera on demand as a mirror in a level plane under the main camera, like the river's: the world
/// reflected in the plane, seen by the main camera, with everything below the plane clipped away by an oblique near
/// plane. Its <see cref="Camera.renderInterval"/> sets how often: the cost a river's reflection adds to a frame.
/// </summary>
public sealed class DemoMirror : Behaviour
{
    public Camera reflection = null!;
    public float planeY;
    /// <summary>The clip plane's lift above the mirror, so what stands on it is cut cleanly.</summary>
    public float clipOffset = 0.07f;

    public override void LateUpdate()
    {
        var main = Camera.main;
        if (main is null || reflection is null) return;
        var mirror = PlanarRealtimeReflect.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -planeY));
        // Distances for detail are taken from the mirrored eye, where the reflection is seen from.
        var eye = main.transform.position;
        reflection.transform.position = new Vector3(eye.X, 2f * planeY - eye.Y, eye.Z);
        var view = mirror * main.worldToCameraMatrix;
        reflection.worldToCameraMatrix = view;
        // The main camera's angle of view with the reflection's own far plane, its near plane moved onto the mirror.
        reflection.fieldOfView = main.fieldOfView;
        reflection.aspect = main.aspect;
        reflection.ResetProjectionMatrix();
        var projection = reflection.projectionMatrix;
        var onPlane = Vector3.Transform(new Vector3(eye.X, planeY + clipOffset, eye.Z), view);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        PlanarRealtimeReflect.CalculateObliqueMatrix(ref projection, new Vector4(normal, -Vector3.Dot(onPlane, normal)));
        reflection.projectionMatrix = projection;
        // A mirrored view turns the winding round.
        GL.invertCulling = true;
        try { reflection.Render(); }
        finally { GL.invertCulling = false; }
    }
}
