using System.Runtime.InteropServices;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to quit: the window closes at the end of the current frame and the
/// program goes out the normal way, saving the preferences and flushing the log. A second signal while that is under
/// way ends the process at once, for a game that no longer answers.
/// Registered before the window exists, so SDL, which only takes over signals nobody handles, leaves them alone.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? requested;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        // A game started in the background by a script inherits SIGINT as ignored, and the runtime then leaves it
        // ignored: put the default back first, so "kill -INT" and Ctrl+C stop the game wherever it was started from.
        try
        {
            Signal(SigInt, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
    }

    private const int SigInt = 2; // the same number on Linux, the BSDs and macOS

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr Signal(int signal, IntPtr handler);

    /// <summary>The signal that asked to quit ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (requested != null) return; // the second one: let the default end the process
        requested = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
        registrations.Clear();
    }
}
