using System.Runtime.InteropServices;

namespace Corsa.Hosting;

/// <summary>
/// Ctrl+C in the terminal, SIGTERM (a logout, a shutdown, a process manager) and SIGHUP (the terminal went away)
/// end the game the way closing its window does: the frame in progress finishes, then the session ends and the
/// store and the preferences are saved on the way out. The signal arrives on another thread; the game thread
/// only reads a flag between frames. A second signal, when the game did not get round to ending, is not caught:
/// the process ends at once.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new(3);
    volatile bool requested;

    public ExitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>A signal asked the game to end.</summary>
    public bool Requested => requested;

    void OnSignal(PosixSignalContext context)
    {
        if (requested) return;
        requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
