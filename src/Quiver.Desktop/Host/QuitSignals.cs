using System.Runtime.InteropServices;

namespace Quiver.Desktop.Host;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (what a logout, a service manager or Ctrl+C sends) ask the game to quit the
/// way closing its window does: the frame loop ends, the last changes are saved and the data folder is
/// let go. A second signal while that quit is still under way ends the process at once, as usual, so a
/// stuck quit can still be broken off.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int asked;

    /// <summary>The signal that asked to quit, or null.</summary>
    public PosixSignal? Signal { get; private set; }

    public bool QuitAsked => Volatile.Read(ref asked) != 0;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { /* this system does not deliver it */ }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref asked, 1) != 0) return; // the second one: the default, which ends the process
        Signal = context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
