namespace Railhorn.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public string? Scene { get; set; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Frames to capture (with a fixed 1/60 s step, so a run shows the same frames every time).</summary>
    public List<long> Shots { get; } = new();
    public string? PrefsDir { get; set; }
    public bool Validate { get; set; }
    public List<string> ValidateFiles { get; } = new();
    public bool Help { get; set; }
    /// <summary>Writes the game's icon as PNG files at every size into this folder and exits.</summary>
    public string? WriteIcons { get; set; }
    /// <summary>Print the version and exit.</summary>
    public bool Version { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>With <see cref="Autoplay"/>: the person-like driver plays headless.</summary>
    public bool Human { get; set; }
    public float? ReactionMin { get; set; }
    public float? ReactionMax { get; set; }
    public int? Seed { get; set; }
    /// <summary>4× multisampling; off by default, as a software renderer pays for every sample.</summary>
    public bool Msaa { get; set; }
    /// <summary>--fullscreen or --windowed: the window's mode for this start and the next ones.</summary>
    public bool? Fullscreen { get; set; }
    /// <summary>Measure frames: no frame cap, preferences in memory, one result line at the end.</summary>
    public bool Bench { get; set; }
    /// <summary>The 3D world's size in percent of the window's (50–100); null leaves the renderer's own.</summary>
    public int? RenderScalePercent { get; set; }
    /// <summary>Confirm the opening panel and hold accelerate, as a player setting off would.</summary>
    public bool Drive { get; set; }
    /// <summary>Information lines on the terminal too, not only warnings and errors.</summary>
    public bool Verbose { get; set; }
    /// <summary>Walk the menus into every level and back (the scripted driver drives), then print the longest frames.</summary>
    public bool Walk { get; set; }
    /// <summary>Checks that a PNG is not blank and exits, for the smoke run.</summary>
    public string? CheckScreenshot { get; set; }
    /// <summary>Writes every built-in sound as a WAV file into this folder and exits.</summary>
    public string? DumpSounds { get; set; }
    /// <summary>A replay file to watch in the window, or with <see cref="Verify"/> to check headless.</summary>
    public string? Replay { get; set; }
    /// <summary>With <see cref="Replay"/>: replay headless, print the end state, exit 0 when it is the recorded one.</summary>
    public bool Verify { get; set; }
    /// <summary>"on" or "off": stores whether the ghost of a level's best run drives alongside.</summary>
    public string? Ghost { get; set; }
}
