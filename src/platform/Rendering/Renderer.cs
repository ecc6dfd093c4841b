namespace TarvelHero.Platform;

/// <summary>
/// Something the cameras draw. <see cref="sharedMaterial"/> may be shared by many renderers; reading
/// <see cref="material"/> gives this renderer its own copy on first access (later edits touch only it).
/// Renderers marked <see cref="isStatic"/> that are live when their scene finishes loading are merged
/// by material into a few big meshes by the desktop renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = { null };
    private bool _ownsMaterial;
    internal int _systemIndex = -1;
    internal int _visibleFrame = -10;
    /// <summary>Squared distance from the nearest camera that saw it in <see cref="_visibleFrame"/>.</summary>
    internal float _viewDistance2;
    private uint _boundsStamp;
    private int _boundsVersion = -1;
    private object? _boundsSource;
    private Bounds _worldBounds;

    /// <summary>Merge into static batches at scene load; the object must then not move.</summary>
    public bool isStatic;
    /// <summary>
    /// Beyond this distance from a camera (times the camera's <see cref="Camera.detailScale"/>) the renderer is not
    /// drawn; 0 draws it at any distance. Small things far away cost a draw call for a few pixels.
    /// </summary>
    public float drawDistance;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>The desktop renderer's data for this renderer; only it reads or writes it.</summary>
    internal object? RendererHandle { get; set; }

    /// <summary>Scratch for the renderer's per-camera ordering.</summary>
    internal float SortKey { get; set; }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsMaterial = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value is null || value.Length == 0 ? new Material?[] { null } : (Material?[])value.Clone(); _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: copied from the shared one the first time it is read.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial || _materials[0] is null)
            {
                var src = _materials[0] ?? Material.Default;
                _materials[0] = new Material(src) { name = src.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _materials[0]!;
        }
        set { sharedMaterial = value; _ownsMaterial = true; }
    }

    /// <summary>How many material slots there are; with <see cref="GetSharedMaterial"/>, reads them without copying the array.</summary>
    public int sharedMaterialCount => _materials.Length;

    public Material? GetSharedMaterial(int index) => _materials[index];

    /// <summary>Own copies of every material slot.</summary>
    public Material[] materials
    {
        get
        {
            if (!_ownsMaterial)
            {
                for (int i = 0; i < _materials.Length; i++)
                {
                    var src = _materials[i] ?? Material.Default;
                    _materials[i] = new Material(src) { name = src.name + " (Instance)" };
                }
                _ownsMaterial = true;
            }
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = _materials[i] ?? Material.Default;
            return result;
        }
        set { sharedMaterials = value; _ownsMaterial = true; }
    }

    /// <summary>The material the renderer draws with now (no copy made).</summary>
    public virtual Material DrawMaterial => _materials[0] ?? Material.Default;

    /// <summary>Seen by some camera in this frame or the last one.</summary>
    public bool isVisible => _gameObject is not null && _visibleFrame >= gameObject._runtime.TimeState.frameCount - 1;

    /// <summary>How far the nearest camera that drew this in the last frame was from its bounds; infinite when none did.</summary>
    public float viewDistance => isVisible ? MathF.Sqrt(_viewDistance2) : float.PositiveInfinity;

    /// <summary>The world box around what this renderer draws; cached until the object moves or the mesh changes.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var src = BoundsSource(out int version);
            if (t.WorldStamp != _boundsStamp || version != _boundsVersion || !ReferenceEquals(src, _boundsSource) || AlwaysRecomputeBounds)
            {
                _worldBounds = ComputeWorldBounds();
                _boundsStamp = t.WorldStamp;
                _boundsVersion = version;
                _boundsSource = src;
            }
            return _worldBounds;
        }
    }

    /// <summary>Whether there is anything to draw.</summary>
    public abstract bool HasGeometry { get; }

    protected virtual bool AlwaysRecomputeBounds => false;
    protected abstract object? BoundsSource(out int version);
    protected abstract Bounds ComputeWorldBounds();

    public override void OnEnable() => RenderSystem.Of(gameObject._runtime).AddRenderer(this);
    public override void OnDisable() => RenderSystem.Of(gameObject._runtime).RemoveRenderer(this);
}
