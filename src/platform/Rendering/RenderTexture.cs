namespace TarvelHero.Platform;

/// <summary>A texture a camera draws into. The renderer allocates it on first use and frees it on <see cref="Release"/>.</summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height, _depth;

    /// <param name="depth">Bits of the depth buffer: 0 for none, 16 or 24.</param>
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        _width = width;
        _height = height;
        _depth = depth;
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => _width;
    public override int height => _height;
    public int depth => _depth;
    public bool isPowerOfTwo;

    /// <summary>Released textures are not drawn into or sampled until used again.</summary>
    public bool IsReleased { get; private set; }

    public bool IsCreated() => !IsReleased;

    public bool Create() { IsReleased = false; return true; }

    /// <summary>Frees the GPU memory; the renderer drops its resource at the next frame.</summary>
    public void Release()
    {
        IsReleased = true;
        Version++;
        Interlocked.Increment(ref _releases);
    }

    private static int _releases;

    /// <summary>Counts every release in the process, so the renderer looks for released targets only after one.</summary>
    public static int Releases => Volatile.Read(ref _releases);

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }
}
