/*
 * Gives store tests a folder and a runtime of their own, which Dispose releases in a fixed order.
 */
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform.Tests.Storage;

/// <summary>A fresh folder and a runtime whose log the test reads.</summary>
public abstract class StoreFolderFixture : IDisposable
{
    protected readonly TempFolder Dir = new();
    protected readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });

    public void Dispose()
    {
        Rt.Dispose();
        // Pooled connections keep the database file open, which can stop Windows from deleting the
        // folder.
        SqliteConnection.ClearAllPools();
        Dir.Dispose();
    }

    protected List<string> Warnings()
    {
        var list = new List<string>();
        foreach (var line in Rt.LogLines) if (line.Level == LogLevel.Warning) list.Add(line.Message);
        return list;
    }
}
