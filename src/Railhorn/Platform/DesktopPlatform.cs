using Railhorn.Engine.Hosting;
using Railhorn.Game.Platform;
using Raylib_cs;

namespace Railhorn.Desktop.Platform;

/// <summary>The platform services of the desktop window.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private BrowserOpener _browser = new();

    /// <summary>The platform is made before the runtime that owns the log.</summary>
    public void AttachLog(Log log) => _browser = new BrowserOpener(log);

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

    /// <summary>Only plain http and https addresses, handed to the system opener as one argument without a shell.</summary>
    public void OpenUrl(string url) => _browser.Open(url);
}
