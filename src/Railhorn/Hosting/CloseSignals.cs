using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// SIGTERM and SIGINT (a session ending, Ctrl+C in a terminal) close the window as its close button does: the
/// frame loop ends, the preferences are written and the log gets its closing line. A second signal while the
/// game is closing ends the process at once, as it would have without.
/// </summary>
public static class CloseSignals
{
    private static volatile string? _received;
    private static readonly List<PosixSignalRegistration> Registrations = new();

    /// <summary>The signal that asked the game to close ("SIGTERM"), or null.</summary>
    public static string? Received => _received;

    /// <summary>Whether the window should close now: its close button, or a signal.</summary>
    public static bool WindowShouldClose() => _received != null || Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Starts listening; once per process.</summary>
    public static void Install()
    {
        lock (Registrations)
        {
            if (Registrations.Count > 0) return;
            foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT") })
            {
                try
                {
                    Registrations.Add(PosixSignalRegistration.Create(signal, context =>
                    {
                        if (_received != null) return; // the second one: the default, the process ends
                        _received = name;
                        context.Cancel = true;
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }
    }
}
