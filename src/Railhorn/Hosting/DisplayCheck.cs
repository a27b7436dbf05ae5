using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// Looks for a display before the window is opened: the window library ends the process with a segmentation
/// fault, and no word, when there is none or when it offers no OpenGL. On Linux a display is DISPLAY (an X
/// server that answers and has GLX) or WAYLAND_DISPLAY; elsewhere the system always has one.
/// </summary>
public static partial class DisplayCheck
{
    public const int ExitCode = 1;
    private const string Advice = "run it on a desktop, or under xvfb-run";

    /// <summary>What an X server said when asked: whether it answered, and whether it has GLX (OpenGL).</summary>
    public readonly record struct XAnswer(bool Answered, bool HasGlx);

    /// <summary>The one line to print when there is no display to open a window on, or null when there is one.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(System.Environment.GetEnvironmentVariable, AskX, AskWayland) : null;

    /// <summary>The check itself, with the environment and the X server's answer given (for tests); Wayland answers.</summary>
    public static string? Problem(Func<string, string?> env, Func<string, XAnswer?> askX) => Problem(env, askX, _ => true);

    /// <summary>The check, with whether the Wayland compositor named answers given too.</summary>
    public static string? Problem(Func<string, string?> env, Func<string, XAnswer?> askX, Func<string, bool> waylandAnswers)
    {
        var display = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        // a Wayland session may also run an X server; when that one does not answer, the window library can
        // still reach Wayland itself. A compositor that does not answer leaves the library to X, or to a crash
        // when there is no X either
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(env("XDG_RUNTIME_DIR") ?? "", wayland);
            if (waylandAnswers(socket)) return null;
            if (string.IsNullOrEmpty(display))
                return $"railhorn: no display found (WAYLAND_DISPLAY is '{wayland}', which does not answer, and DISPLAY is not set); {Advice}";
        }
        if (string.IsNullOrEmpty(display)) return $"railhorn: no display found (DISPLAY is not set); {Advice}";
        var answer = askX(display);
        if (answer == null) return null; // nothing to ask with: let the window try
        if (!answer.Value.Answered) return $"railhorn: no display found (DISPLAY is '{display}', which does not answer); {Advice}";
        if (!answer.Value.HasGlx) return $"railhorn: the display '{display}' has no OpenGL (its X server lacks GLX); {Advice} with OpenGL";
        return null;
    }

    /// <summary>Whether a Wayland compositor listens on the socket.</summary>
    private static bool AskWayland(string socket)
    {
        if (!Path.IsPathRooted(socket)) return false;
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    /// <summary>Asks the X server named by DISPLAY; null when the X library is not there to ask with.</summary>
    private static XAnswer? AskX(string display)
    {
        try
        {
            var dpy = XOpenDisplay(display);
            if (dpy == IntPtr.Zero) return new XAnswer(false, false);
            try { return new XAnswer(true, XQueryExtension(dpy, "GLX", out _, out _, out _) != 0); }
            finally { XCloseDisplay(dpy); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
