using System.Runtime.InteropServices;

namespace Noctaris.App;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) into a request to quit, so a terminated
/// game ends like a closed window: the frame loop sees <see cref="Token"/> at its next frame and quits on the
/// main thread, which runs every quit hook (the stage saves its stars) and writes the store. The handler
/// itself only sets the token: the world belongs to the main thread. Without this the runtime ends the
/// process at once (exit 143, 130 or 129) and nothing held in memory is saved.
/// <para>A signal that comes while the quit is under way waits for it (<see cref="QuitFinished"/>) and then
/// lets the program end by itself; only when the quit has not finished <see cref="StuckQuitTimeout"/> after
/// that signal does it get its default action, so a game stuck in its quit can still be ended.</para>
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long a repeated signal waits for the quit before it ends the process.</summary>
    public static readonly TimeSpan StuckQuitTimeout = TimeSpan.FromSeconds(20);

    private readonly CancellationTokenSource _requested = new();
    private readonly ManualResetEventSlim _finished = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signals;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without the signal: closing the window remains the way out.
            }
        }
    }

    /// <summary>Cancelled once a termination signal arrived.</summary>
    public CancellationToken Token => _requested.Token;

    /// <summary>The quit has run and the store was written: signals from now on need not wait.</summary>
    public void QuitFinished() => _finished.Set();

    private void OnSignal(PosixSignalContext context)
    {
        // The default action would end the process before the quit ran (or while it runs).
        context.Cancel = true;
        if (Interlocked.Increment(ref _signals) == 1)
        {
            _requested.Cancel();
            return;
        }
        // A repeated signal: the quit is already asked for. Wait for it to save; a stuck one is ended.
        if (!_finished.Wait(StuckQuitTimeout)) context.Cancel = false;
    }

    /// <summary>
    /// The run is over: a signal from now on ends nothing and waits for nothing. The handlers stay for the
    /// rest of the process, so a signal that comes while the program returns its exit code cannot replace it.
    /// </summary>
    public void Dispose() => _finished.Set();
}
