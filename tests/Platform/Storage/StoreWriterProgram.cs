namespace TarvelHero.Platform.Tests.Storage;

/// <summary>
/// The test assembly's entry point. The test runner never calls it; the kill test starts this assembly with
/// <c>dotnet &lt;assembly&gt; store-writer &lt;folder&gt;</c> to get a real process that writes frames until it is killed.
/// </summary>
public static class StoreWriterProgram
{
    public const string Mode = "store-writer";
    public const int Fillers = 16;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode) return 0;
        Log.ToConsole = false;
        using var store = SettingsStoreFactory.Open(args[1], out var warning);
        if (warning is not null || store is not SqliteSettingsStore)
        {
            Console.Error.WriteLine(warning ?? "no file store");
            return 3;
        }
        // Each frame writes one counter into several keys of both kinds; a reader that finds them unequal has seen half a frame.
        for (int i = store.GetInt("a") + 1; ; i++)
        {
            store.SetInt("a", i);
            for (int k = 0; k < Fillers; k++) store.SetInt("k" + k, i);
            store.SetFloat("half", i * 0.5f);
            store.SetInt("b", i);
            store.CommitFrame();
            Console.Out.WriteLine(i); // only after the commit returned
        }
    }
}
