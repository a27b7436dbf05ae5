using System.Diagnostics;
using System.Runtime.InteropServices;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Platform;

/// <summary>
/// Opens a web address in the system browser. Only absolute http and https addresses without a user part
/// and without control characters or spaces are opened; the address goes to the system opener as one
/// argument of a process started without a shell, so nothing in it can become a command or an option.
/// Anything else is refused with one log line.
/// </summary>
public sealed class BrowserOpener
{
    private readonly Log? _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly OSPlatform _os;

    /// <param name="log">where refusals and failures go; none when null</param>
    /// <param name="start">starts a process and reports whether it started; the real one when null</param>
    /// <param name="os">the system whose opener to use; this machine's when null</param>
    public BrowserOpener(Log? log = null, Func<ProcessStartInfo, bool>? start = null, OSPlatform? os = null)
    {
        _log = log;
        _start = start ?? StartProcess;
        _os = os ?? CurrentOs();
    }

    /// <summary>The address in the form handed to the opener, or null when it must not be opened.</summary>
    public static string? Normalise(string? url) => Check(url, out _);

    // the reason is for the log; it never repeats the address, which may carry a password
    private static string? Check(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url)) { reason = "an empty address"; return null; }
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "an address with spaces or control characters"; return null; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "a relative or malformed address"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"a '{uri.Scheme}' address";
            return null;
        }
        if (uri.UserInfo.Length > 0) { reason = "an address with a user part"; return null; }
        if (uri.Host.Length == 0) { reason = "an address without a host"; return null; }
        // the escaped form starts with the scheme, so the opener cannot read it as an option
        return uri.AbsoluteUri;
    }

    /// <summary>The program and arguments that would open the address on the chosen system.</summary>
    public ProcessStartInfo StartInfoFor(string address)
    {
        ProcessStartInfo psi;
        if (_os == OSPlatform.Windows)
        {
            psi = new ProcessStartInfo("rundll32");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (_os == OSPlatform.OSX) psi = new ProcessStartInfo("open");
        else psi = new ProcessStartInfo("xdg-open");
        psi.ArgumentList.Add(address);
        psi.UseShellExecute = false;
        psi.CreateNoWindow = true;
        return psi;
    }

    /// <summary>Opens the address; false when it was refused or the opener could not be started.</summary>
    public bool Open(string? url)
    {
        var address = Check(url, out var reason);
        if (address == null)
        {
            _log?.Warning($"browser: refused to open {reason}; only plain http and https addresses are opened");
            return false;
        }
        var psi = StartInfoFor(address);
        try
        {
            if (_start(psi)) return true;
            _log?.Warning($"browser: '{psi.FileName}' did not start for {address}");
        }
        catch (Exception e)
        {
            _log?.Warning($"browser: cannot start '{psi.FileName}': {e.Message}");
        }
        return false;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }

    private static OSPlatform CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
