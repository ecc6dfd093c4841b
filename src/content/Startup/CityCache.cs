using System.Threading.Tasks;

namespace TarvelHero.Content;

/// <summary>
/// The city's layout, generated once per process on a worker thread as soon as the game starts, so neither the
/// menu's pictures nor the first level wait for it longer than they must. The layout is read-only once made.
/// </summary>
public static class CityCache
{
    private static Task<CityLayout>? _task;
    private static readonly object Gate = new();

    /// <summary>Starts generating the default city, if not yet started.</summary>
    public static void Prepare()
    {
        lock (Gate) _task ??= Task.Run(() => CityGenerator.Generate(CityGenerator.DefaultSeed));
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
