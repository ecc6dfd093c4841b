namespace TarvelHero.Content;

/// <summary>
/// Drops far detail: switches the city's furniture and tree chunks off beyond their draw distance from the main camera
/// (measured on the ground plane) and on again when it comes near. Checks a slice of the chunks each frame.
/// </summary>
public sealed class CityDetailCuller : Behaviour
{
    /// <summary>Renderers to manage, with their ground centre, bounding radius and draw distance; set by the city builder.</summary>
    public MeshRenderer[] renderers = [];
    public Vector2[] centres = [];
    public float[] reach = [];
    /// <summary>How many chunks to look at per frame: all of them at the usual few hundred.</summary>
    public int perFrame = 1024;
    /// <summary>The street's height, from which the camera's lift is measured.</summary>
    public float groundY;
    private int _next;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null || renderers.Length == 0) return;
        var p = cam.transform.position;
        var eye = new Vector2(p.X, p.Z);
        // Looking down from high above, detail is too small to see anyway; height counts as distance.
        float lift = MathF.Max(0f, p.Y - groundY - 40f);
        int n = Math.Min(perFrame, renderers.Length);
        for (int k = 0; k < n; k++)
        {
            int i = _next;
            _next = (_next + 1) % renderers.Length;
            var r = renderers[i];
            if (r is null) continue;
            float d = MathF.Max(0f, Vector2.Distance(eye, centres[i]) - 0f) + lift;
            bool show = d < reach[i];
            if (r.enabled != show) r.enabled = show;
        }
    }
}
