using System.Runtime.InteropServices;

namespace Noctaris.App;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into a request to quit, so a terminated game ends like a closed
/// window: the frame loop sees <see cref="Token"/> at its next frame and quits on the main thread, which
/// runs every quit hook (the stage saves its stars) and writes the store. The handler itself only sets the
/// token: the world belongs to the main thread. Without this the runtime ends the process at once (exit
/// 143 or 130) and nothing held in memory is saved. A second signal gets the default action, so a game
/// stuck in its quit can still be ended from the terminal.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource _requested = new();
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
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

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested.IsCancellationRequested) return;
        // The default action would end the process before the quit ran.
        context.Cancel = true;
        _requested.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        _requested.Dispose();
    }
}
