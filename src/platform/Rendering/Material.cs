namespace TarvelHero.Platform;

/// <summary>
/// A shader and the values of its named properties. <c>color</c> is "_Color", <c>mainTexture</c> "_MainTex" and its
/// tiling and offset "_MainTex_ST" (scale x, scale y, offset x, offset y). The copy constructor gives an independent copy.
/// </summary>
public sealed class Material
{
    private static int _nextId;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;

    public string name = "";

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        InstanceId = Interlocked.Increment(ref _nextId);
        _vectors["_Color"] = new Vector4(1, 1, 1, 1);
        _vectors["_MainTex_ST"] = new Vector4(1, 1, 0, 0);
    }

    /// <summary>A material with the named shader; an unknown name falls back to "Standard" with a warning.</summary>
    public Material(string shaderName) : this(ResolveShader(shaderName)) { name = shaderName; }

    /// <summary>A copy with the same shader and values; later changes to either do not reach the other.</summary>
    public Material(Material source) : this(source._shader)
    {
        name = source.name;
        _renderQueue = source._renderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._matrices) _matrices[kv.Key] = kv.Value;
    }

    private static Shader ResolveShader(string shaderName)
    {
        var s = Shader.Find(shaderName);
        if (s is not null) return s;
        Log.Warning($"Shader '{shaderName}' was not found; the material uses Standard.");
        return Shader.Find("Standard")!;
    }

    public int InstanceId { get; }

    /// <summary>Changes with every edit: the renderer's static batches key on it.</summary>
    public int Version { get; private set; }

    public Shader shader { get => _shader; set { _shader = value ?? throw new ArgumentNullException(nameof(value)); Version++; } }

    public int renderQueue { get => _renderQueue >= 0 ? _renderQueue : _shader.renderQueue; set { _renderQueue = value; Version++; } }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>Whether the shader declares the property.</summary>
    public bool HasProperty(string property) => _shader.HasProperty(property);

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetColor(string property, Color value) { _vectors[property] = value.ToVector4(); Version++; }
    public Color GetColor(string property) =>
        _vectors.TryGetValue(property, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : new Color(0, 0, 0, 0);

    public void SetVector(string property, Vector4 value) { _vectors[property] = value; Version++; }
    public Vector4 GetVector(string property) => _vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetTexture(string property, Texture? value)
    {
        _textures[property] = value;
        var st = StName(property);
        if (!_vectors.ContainsKey(st)) _vectors[st] = new Vector4(1, 1, 0, 0);
        Version++;
    }

    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        var st = TextureST(property);
        SetVector(StName(property), new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        var st = TextureST(property);
        SetVector(StName(property), new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public Vector2 GetTextureOffset(string property) { var st = TextureST(property); return new Vector2(st.Z, st.W); }
    public Vector2 GetTextureScale(string property) { var st = TextureST(property); return new Vector2(st.X, st.Y); }

    private Vector4 TextureST(string property) => _vectors.TryGetValue(StName(property), out var v) ? v : new Vector4(1, 1, 0, 0);

    // "NAME_ST" for each texture property, made once: animated materials set offsets every frame.
    private static readonly Dictionary<string, string> StNames = new(StringComparer.Ordinal);

    private static string StName(string property)
    {
        lock (StNames)
        {
            if (!StNames.TryGetValue(property, out var st)) StNames[property] = st = property + "_ST";
            return st;
        }
    }

    /// <summary>A matrix as System.Numerics holds it (row vectors); custom shaders receive it for column vectors.</summary>
    public void SetMatrix(string property, Matrix4x4 value) { _matrices[property] = value; Version++; }
    public Matrix4x4 GetMatrix(string property) => _matrices.TryGetValue(property, out var m) ? m : Matrix4x4.Identity;

    // The renderer walks these to feed a custom shader's uniforms.
    public PropertyView<float> Floats => new(_floats);
    public PropertyView<Vector4> Vectors => new(_vectors);
    public PropertyView<Texture?> Textures => new(_textures);
    public PropertyView<Matrix4x4> Matrices => new(_matrices);

    /// <summary>Copies every property value of another material, keeping this one's shader.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._matrices) _matrices[kv.Key] = kv.Value;
        Version++;
    }

    private static Material? _default;

    /// <summary>The shared white Standard material that new renderers start with.</summary>
    public static Material Default => _default ??= new Material(Shader.Find("Standard")!) { name = "Default-Material" };

    public int GetInstanceID() => InstanceId;
    public override string ToString() => $"{name} ({_shader.name})";
}

/// <summary>A read-only, allocation-free view of one kind of a material's properties.</summary>
public readonly struct PropertyView<T>
{
    private readonly Dictionary<string, T> _d;
    internal PropertyView(Dictionary<string, T> d) { _d = d; }
    public int Count => _d.Count;
    public Dictionary<string, T>.Enumerator GetEnumerator() => _d.GetEnumerator();
}
