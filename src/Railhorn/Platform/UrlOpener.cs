using System.Diagnostics;

namespace Railhorn.Desktop.Platform;

/// <summary>
/// Opens web addresses in the system browser. Only absolute http and https addresses pass, and the address
/// goes to the system opener as one argument with no shell in between, so it cannot become a command.
/// </summary>
public static class UrlOpener
{
    /// <summary>The address to hand to the opener, or null when it is not an absolute http/https address.</summary>
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return null;
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>How to start the system opener for an already normalised address on this operating system.</summary>
    public static ProcessStartInfo StartInfo(string address, HostOs os)
    {
        var psi = os switch
        {
            HostOs.Windows => new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", address } },
            HostOs.MacOs => new ProcessStartInfo("open") { ArgumentList = { address } },
            _ => new ProcessStartInfo("xdg-open") { ArgumentList = { address } },
        };
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        return psi;
    }

    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOs : HostOs.Linux;
}

public enum HostOs { Linux, MacOs, Windows }
