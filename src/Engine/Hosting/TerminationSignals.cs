using System.Runtime.InteropServices;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end a run the way the window's close button does: the loop stops after the
/// frame, the report is written and the last save made. A second signal while the run closes is left to
/// the system, so a run that hangs can still be stopped.
/// </summary>
internal sealed class TerminationSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly HostSession _session;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private TerminationSignals(HostSession session) => _session = session;

    public static TerminationSignals Register(HostSession session)
    {
        var signals = new TerminationSignals(session);
        foreach (var signal in Handled)
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Log.Info($"{context.Signal}: closing the run");
        _session.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
