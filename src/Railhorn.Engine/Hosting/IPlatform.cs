namespace Railhorn.Engine.Hosting;

/// <summary>What the host machine offers the game beyond drawing and input.</summary>
public interface IPlatform
{
    /// <summary>Opens an address in the system browser. The host decides what it accepts.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the program with this exit code after the frame.</summary>
    void Quit(int exitCode);

    /// <summary>Keep the screen awake while true.</summary>
    bool KeepScreenOn { get; set; }

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboardText(string text);
}

/// <summary>Records what the game asked of the platform; used headless.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    public int? QuitCode { get; private set; }
    public bool KeepScreenOn { get; set; }
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit(int exitCode) => QuitCode ??= exitCode;
    public string? Clipboard { get; private set; }
    public void SetClipboardText(string text) => Clipboard = text;
}
