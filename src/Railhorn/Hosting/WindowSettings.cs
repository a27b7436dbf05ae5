namespace Railhorn.Desktop.Hosting;

/// <summary>How the window runs: from the command line and the environment.</summary>
public sealed class WindowSettings
{
    public const string MsaaVariable = "RAILHORN_MSAA";

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames after which to save a numbered screenshot beside <see cref="ScreenshotPath"/>; the step is then fixed.</summary>
    public IReadOnlySet<long> Shots { get; init; } = new HashSet<long>();
    /// <summary>4× multisampling. Off unless asked for: a software renderer shades every sample.</summary>
    public bool Msaa { get; init; }
    /// <summary>No frame cap and no vsync, so the frame rate shows what a frame costs.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Print a benchmark line for the frames after the warm-up.</summary>
    public bool Bench { get; init; }
    public int BenchWarmUp { get; init; } = 60;
    /// <summary>The 3D world's size as a share of the window's (0.5–1); null leaves the renderer's own.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Press Enter once the scene is up, then hold accelerate.</summary>
    public bool Drive { get; init; }

    public static bool MsaaFromEnvironment() => System.Environment.GetEnvironmentVariable(MsaaVariable) == "1";
}
