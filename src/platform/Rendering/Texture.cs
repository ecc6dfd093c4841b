namespace TarvelHero.Platform;

/// <summary>
/// Any picture the renderer can sample. Texture coordinates follow the engine's convention: (0, 0) is the
/// bottom-left corner, pixel row 0 is the bottom row.
/// </summary>
public abstract class Texture
{
    private static int _nextId;

    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    protected Texture() { InstanceId = Interlocked.Increment(ref _nextId); }

    public int InstanceId { get; }
    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Changes whenever the picture or its size changes, so the renderer uploads it again.</summary>
    public int Version { get; protected set; }

    /// <summary>The renderer's GPU resource for this texture; only the renderer reads or writes it.</summary>
    internal object? RendererHandle { get; set; }

    public int GetInstanceID() => InstanceId;
    public override string ToString() => $"{GetType().Name} '{name}' {width}x{height}";
}
