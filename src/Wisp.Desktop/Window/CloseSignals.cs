using System.Runtime.InteropServices;

namespace Wisp.Desktop.Window;

/// <summary>
/// SIGTERM and SIGINT ask the game to close as the window's close button does: the frame loop
/// ends, the window state is written and the run is disposed. A second signal ends the process at
/// once, for a game that does not get round to closing.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile int _received;

    public CloseSignals()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        };
    }

    /// <summary>True once a close signal has arrived.</summary>
    public bool Requested => _received != 0;

    /// <summary>The first signal received, for the log.</summary>
    public PosixSignal? Signal { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0) return; // the second one takes its default course
        Signal = context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
