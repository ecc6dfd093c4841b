namespace TarvelHero.Game;

/// <summary>
/// Rolls a mesh's vertices up and down: a sine travelling with the clock plus a little Perlin noise. Every frame
/// starts again from the rest shape captured on the first run, so the surface never drifts.
/// The waves are a function of the clock alone, so a surface nobody draws is left alone: when no camera saw it last
/// frame (or nothing draws at all, headless) the frame's roll waits for a camera about to draw it, which gets the
/// same vertices as if the surface had rolled every frame. Its bounds hold every height the waves can reach, so
/// whether a camera culls it never depends on the frames it skipped.
/// </summary>
public sealed class WavesManage : Behaviour
{
    public float scale = 10f;
    public float speed = 1f;
    public float power = 0.3f;
    /// <summary>
    /// Beyond this distance from the cameras drawing it the surface stands still, its waves smaller than a pixel
    /// there; 0 rolls it at any distance. It rolls again, to the clock's waves, as soon as a camera comes nearer.
    /// </summary>
    public float stillBeyond;
    public Mesh? mesh;
    /// <summary>The rest shape: the vertex positions as they were on the first run.</summary>
    public Vector3[]? height;

    private Vector3[] _moved = Array.Empty<Vector3>();
    private Renderer? _renderer;
    private Bounds _reach;
    private (float, float, Vector3[]?) _reachFor;
    private int _rolledFrame = -1;

    public override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is not null) mesh = filter.mesh;
        _renderer = GetComponent<Renderer>();
    }

    public override void Update()
    {
        if (mesh is null) return;
        if (height is null)
        {
            height = mesh.vertices;
            _moved = new Vector3[height.Length];
            _reach = Reach(height);
            // The same positions again: the renderer takes the bounds below instead of a box it cached before.
            mesh.SetVertices(height);
            mesh.bounds = _reach;
        }
        if (Unseen() || (stillBeyond > 0f && _renderer is not null && _renderer.viewDistance > stillBeyond)) return;
        Roll();
    }

    public override void OnWillRenderObject()
    {
        // A camera looks again after frames without one: this frame's roll, as Update would have made it.
        if (mesh is not null && height is not null && _rolledFrame != Time.frameCount && Drawing() && !TooFarFor(Camera.current)) Roll();
    }

    private bool TooFarFor(Camera? cam)
    {
        if (stillBeyond <= 0f || cam is null || _renderer is null) return false;
        return _renderer.bounds.SqrDistance(cam.transform.position) > stillBeyond * stillBeyond;
    }

    private void Roll()
    {
        _rolledFrame = Time.frameCount;
        var rest = height!;
        if (_moved.Length != rest.Length) _moved = new Vector3[rest.Length];
        if (_reachFor != (scale, power, rest)) _reach = Reach(rest);
        float t = Time.time;
        float drift = MathF.Sin(t * 0.1f);
        for (int i = 0; i < rest.Length; i++)
        {
            var v = rest[i];
            float y = v.Y + MathF.Sin(t * speed + v.X + v.Y + v.Z) * scale + Mathf.PerlinNoise(v.X, v.Y + drift) * power;
            _moved[i] = new Vector3(v.X, y, v.Z);
        }
        mesh!.SetVertices(_moved);
        mesh.RecalculateNormals();
        mesh.bounds = _reach;
    }

    // Drawn only from OnWillRenderObject: nothing draws headless, and a surface no camera saw last frame waits for one.
    // Without a renderer of its own nothing tells when it is seen, so it rolls every frame.
    private bool Unseen() => _renderer is not null && (!Drawing() || !_renderer.isVisible);

    private static bool Drawing() => RenderSystem.Of(Runtime.Require).Backend is not null;

    /// <summary>The rest shape's box grown by the most the sine and the noise (0..1) can move a vertex.</summary>
    private Bounds Reach(Vector3[] rest)
    {
        if (rest.Length == 0) return default;
        Vector3 mn = rest[0], mx = rest[0];
        for (int i = 1; i < rest.Length; i++) { mn = Vector3.Min(mn, rest[i]); mx = Vector3.Max(mx, rest[i]); }
        _reachFor = (scale, power, rest);
        float s = MathF.Abs(scale);
        mn.Y += -s + MathF.Min(0f, power);
        mx.Y += s + MathF.Max(0f, power);
        return Bounds.FromMinMax(mn, mx);
    }
}
