using CsCheck;
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform.Tests.Storage;

/// <summary>Generated and damaged settings files: the store always opens, warns once and plays on, never throws.</summary>
public sealed class StoreFuzzTests : StoreFolderFixture
{
    [Fact]
    public void Any_bytes_or_any_damage_to_a_good_file_open_with_a_warning_or_the_values_never_a_throw()
    {
        string good = Dir.File("good.db");
        using (var s = new SqliteSettingsStore(good))
        {
            for (int i = 0; i < 200; i++) s.SetInt("key" + i, i);
            s.SetFloat("Sound", 0.5f);
        }
        SqliteConnection.ClearAllPools();
        byte[] original = File.ReadAllBytes(good);

        var noise = Gen.Byte.Array[0, 3000];
        var flips = Gen.Int[0, original.Length - 1].SelectMany(at => Gen.Byte.Select(b => (at, b))).Array[1, 12];
        var files = Gen.OneOf(noise, flips.Select(changes =>
        {
            var bytes = (byte[])original.Clone();
            foreach (var (at, b) in changes) bytes[at] = b;
            return bytes;
        }));

        int round = 0;
        files.Sample(bytes =>
        {
            string data = Path.Combine(Dir.Path, "run" + round++);
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "settings.db"), bytes);
            int warningsBefore = Warnings().Count;
            string? firstWarning;
            using (var store = SettingsStoreFactory.Open(data, out var warning))
            {
                firstWarning = warning;
                Assert.True(Warnings().Count - warningsBefore <= 1);
                // It takes writes whatever it found.
                store.SetInt("TotalCoins", 7);
                store.CommitFrame();
                Assert.Equal(7, store.GetInt("TotalCoins"));
            }
            using (var again = SettingsStoreFactory.Open(data, out var second))
            {
                // A value that was taken without a word is there the next time; otherwise the store says why not.
                if (firstWarning is null) Assert.Equal(7, again.GetInt("TotalCoins"));
                if (again.GetInt("TotalCoins") != 7) Assert.NotNull(second);
            }
        }, iter: 300, threads: 1);
    }
}
