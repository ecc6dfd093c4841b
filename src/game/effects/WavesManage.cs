namespace TarvelHero.Game;

/// <summary>
/// Rolls a mesh's vertices up and down: a sine travelling with the clock plus a little Perlin noise. Every frame
/// starts again from the rest shape captured on the first run, so the surface never drifts.
/// </summary>
public sealed class WavesManage : Behaviour
{
    public float scale = 10f;
    public float speed = 1f;
    public float power = 0.3f;
    public Mesh? mesh;
    /// <summary>The rest shape: the vertex positions as they were on the first run.</summary>
    public Vector3[]? height;

    private Vector3[] _moved = Array.Empty<Vector3>();

    public override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is not null) mesh = filter.mesh;
    }

    public override void Update()
    {
        if (mesh is null) return;
        if (height is null)
        {
            height = mesh.vertices;
            _moved = new Vector3[height.Length];
        }
        if (_moved.Length != height.Length) _moved = new Vector3[height.Length];
        float t = Time.time;
        float drift = MathF.Sin(t * 0.1f);
        var rest = height;
        for (int i = 0; i < rest.Length; i++)
        {
            var v = rest[i];
            float y = v.Y + MathF.Sin(t * speed + v.X + v.Y + v.Z) * scale + Mathf.PerlinNoise(v.X, v.Y + drift) * power;
            _moved[i] = new Vector3(v.X, y, v.Z);
        }
        mesh.SetVertices(_moved);
        mesh.RecalculateNormals();
    }
}
