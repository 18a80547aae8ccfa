using System.Runtime.InteropServices;

namespace Desktop.Loop;

/// <summary>
/// The signals that end a process (interrupt, terminate, hang-up) turned into a request to quit: the loop
/// that is running sees <see cref="Requested"/>, stops after its tick, and the session saves and closes as
/// for a closed window. The exit code is then the shell's usual 128 + the signal's number (130, 143, 129).
/// A second signal while the first is being handled ends the process at once, as if nothing listened.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly ManualResetEventSlim raised = new();
    private int number;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => Volatile.Read(ref number) != 0;

    /// <summary>Set when a quit signal arrives (for loops that wait between ticks).</summary>
    public WaitHandle Raised => raised.WaitHandle;

    /// <summary>The signal's number (2, 15, 1), 0 while none came.</summary>
    public int Number => Volatile.Read(ref number);

    /// <summary>The signal's name, for the log.</summary>
    public string Name => Number switch { 1 => "SIGHUP", 2 => "SIGINT", 15 => "SIGTERM", 0 => "none", var n => $"signal {n}" };

    /// <summary>128 + the signal's number once one came; otherwise <paramref name="normal"/>.</summary>
    public int ExitCode(int normal) => Requested ? 128 + Number : normal;

    /// <summary>Records a quit signal as the handler would (also used by tests).</summary>
    public bool Raise(int signalNumber)
    {
        if (Interlocked.CompareExchange(ref number, signalNumber, 0) != 0) return false;
        raised.Set();
        return true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        int n = context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => 0 };
        // The first signal is ours to handle; a second one while the game is closing gets the default action.
        context.Cancel = n != 0 && Raise(n);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
