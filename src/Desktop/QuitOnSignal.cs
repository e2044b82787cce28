using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

/// <summary>
/// Ctrl+C, a terminal closing and a plain kill end the game as its own quit does: the loop stops after
/// the frame, the level pays its points in and the preferences are saved. A second signal is not held
/// back, so a game that does not stop can still be ended.
/// </summary>
internal sealed class QuitOnSignal : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int signals;

    public QuitOnSignal(Runtime runtime)
    {
        var taken = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                taken.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still end the game cleanly.
            }
        }
        registrations = [.. taken];

        void Handle(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref signals) > 1)
                return;
            context.Cancel = true;
            runtime.Quit();
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
