using System.Threading.Tasks;

namespace TarvelHero.Content;

/// <summary>
/// The city's layout, generated once per process on a worker thread as soon as the game starts, so neither the
/// menu's pictures nor the first level wait for it longer than they must. The layout is read-only once made.
/// </summary>
public static class CityCache
{
    private static Task<CityLayout>? _task;
    private static Task<CityMeshData>? _meshes;
    private static readonly object Gate = new();

    /// <summary>Starts generating the default city, if not yet started.</summary>
    public static void Prepare()
    {
        lock (Gate)
        {
            if (_task is not null) return;
            _task = Task.Run(() => CityGenerator.Generate(CityGenerator.DefaultSeed));
            // The merged geometry is plain data too (meshes copy it), so it is made on the worker as well.
            _meshes = _task.ContinueWith(t => CityMeshes.Build(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
            // And the people's walkable grid, which a grid never changes once baked.
            _task.ContinueWith(t => NavigationSystem.Prebake(CityCollision.NavBakeRequest(t.Result)), TaskContinuationOptions.OnlyOnRanToCompletion);
            // And the map's picture of the city (a fifth of a second), which the first level would draw on its load.
            _task.ContinueWith(t => MinimapPicture.Build(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }

    /// <summary>The merged geometry of <paramref name="city"/> when it is the cached city, else null.</summary>
    public static CityMeshData? MeshesFor(CityLayout city)
    {
        Task<CityMeshData>? m;
        lock (Gate) m = _task is { IsCompletedSuccessfully: true } t && ReferenceEquals(t.Result, city) ? _meshes : null;
        return m?.GetAwaiter().GetResult();
    }

    /// <summary>The default city, waiting for it if it is still being made.</summary>
    public static CityLayout Layout
    {
        get
        {
            Prepare();
            return _task!.GetAwaiter().GetResult();
        }
    }
}
