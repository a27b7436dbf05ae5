using System.Diagnostics;
using Railhorn.Engine.Hosting;
using Raylib_cs;

namespace Railhorn.Desktop.Platform;

/// <summary>The platform services of the desktop window.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private Log? _log;

    /// <summary>The platform is made before the runtime that owns the log.</summary>
    public void AttachLog(Log log) => _log = log;

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public int? QuitCode { get; private set; }

    /// <summary>Desktops do not dim a window in use.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>False until the window exists; clipboard calls before that are dropped.</summary>
    public bool WindowReady { get; set; }

    public void Quit(int exitCode) => QuitCode ??= exitCode;

    public void SetClipboardText(string text)
    {
        if (!WindowReady) return;
        Raylib.SetClipboardText(text ?? "");
    }

    public void OpenUrl(string url)
    {
        var address = UrlOpener.Normalize(url);
        if (address == null)
        {
            _log?.Warning($"open url: refused '{Printable(url)}' (only http and https addresses open)");
            return;
        }
        try
        {
            using var p = Process.Start(UrlOpener.StartInfo(address, UrlOpener.CurrentOs));
            _log?.Info($"open url: {address}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Warning($"open url: cannot start the browser: {e.Message}");
        }
    }

    private static string Printable(string? s)
    {
        if (s == null) return "";
        var t = s.Length > 80 ? s[..80] + "…" : s;
        return new string(t.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
