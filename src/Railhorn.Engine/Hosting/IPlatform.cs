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
