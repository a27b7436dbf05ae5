namespace Railhorn.Engine.Hosting;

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
