using System.Runtime.InteropServices;

namespace TarvelHero.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way its own quit does: the current frame finishes, every component
/// hears its quit call and the store is saved. A second signal while that runs is left to the system.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public static QuitSignals Install(Runtime runtime)
    {
        var q = new QuitSignals();
        bool asked = false;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                q._registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (asked) return; // the default action ends the process
                    asked = true;
                    ctx.Cancel = true;
                    runtime.RequestQuit(); // read by the frame loop on the main thread
                }));
            }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
