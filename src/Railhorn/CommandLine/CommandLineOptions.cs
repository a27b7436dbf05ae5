namespace Railhorn.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public string? Scene { get; set; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? PrefsDir { get; set; }
    public bool Validate { get; set; }
    public List<string> ValidateFiles { get; } = new();
    public bool Help { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>Checks that a PNG is not blank and exits, for the smoke run.</summary>
    public string? CheckScreenshot { get; set; }
}
