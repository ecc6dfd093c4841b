using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform.Tests.Storage;

/// <summary>
/// A real writer process is killed with SIGKILL while it commits frames as fast as it can. The child is this test
/// assembly itself run through the dotnet host (see <see cref="StoreWriterProgram"/>), so nothing extra has to be built.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_killed_writer_keeps_every_committed_frame_and_only_whole_frames()
    {
        var random = new System.Random(7);
        int before = 0;
        for (int round = 0; round < 5; round++)
        {
            int lastReported = RunAndKill(minFrames: 150 + random.Next(400));
            Assert.True(File.Exists(_dir.File("settings.db-wal")), "the killed writer should leave its WAL behind");

            using (var check = new SqliteConnection($"Data Source={_dir.File("settings.db")};Pooling=False"))
            {
                check.Open();
                using var c = check.CreateCommand();
                c.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", c.ExecuteScalar());
            }

            using var store = SettingsStoreFactory.Open(_dir.Path, out var warning);
            Assert.Null(warning);
            Assert.IsType<SqliteSettingsStore>(store);
            int a = store.GetInt("a");
            Assert.True(a >= lastReported, $"frame {lastReported} was committed but the store holds {a}");
            Assert.True(a > before, "each round continues from the value the last one kept");
            Assert.Equal(a, store.GetInt("b"));
            for (int k = 0; k < StoreWriterProgram.Fillers; k++) Assert.Equal(a, store.GetInt("k" + k));
            Assert.Equal(a * 0.5f, store.GetFloat("half"));
            before = a;
        }
    }

    // Starts the writer, waits until it reported at least minFrames commits, kills it, returns the last frame it reported.
    private int RunAndKill(int minFrames)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(StoreWriterProgram).Assembly.Location);
        psi.ArgumentList.Add(StoreWriterProgram.Mode);
        psi.ArgumentList.Add(_dir.Path);

        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int first = -1, last = -1;
        var deadline = Stopwatch.StartNew();
        try
        {
            while (last < 0 || last - first < minFrames)
            {
                var read = p.StandardOutput.ReadLineAsync();
                if (!read.Wait(TimeSpan.FromSeconds(60)) || read.Result is null || deadline.Elapsed > TimeSpan.FromSeconds(90))
                {
                    p.WaitForExit(5000);
                    Assert.Fail($"the writer stopped reporting (exited: {p.HasExited}); its errors: {(errors.IsCompleted ? errors.Result : "")}");
                }
                last = int.Parse(read.Result!);
                if (first < 0) first = last;
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(); // SIGKILL on Unix: no handler, no flush, no dispose
            p.WaitForExit();
        }
        if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, p.ExitCode);
        return last;
    }

    // `dotnet test` tells its children where the host is; outside it, the test host may itself be dotnet.
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
