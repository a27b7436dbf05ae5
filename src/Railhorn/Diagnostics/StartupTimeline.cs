using System.Diagnostics;
using System.Globalization;

namespace Railhorn.Desktop.Diagnostics;

/// <summary>
/// Where the time to the first drawn frame goes, when RAILHORN_STARTUP is set: each step prints one
/// "startup:" line with the time since the process began and since the step before. A value that is a whole
/// number is taken as the Unix time in milliseconds the process was launched at (what a benchmark that
/// starts the program passes), else the kernel's record of the process start is used. Off, a mark is one branch.
/// </summary>
public static class StartupTimeline
{
    public const string EnvironmentVariable = "RAILHORN_STARTUP";

    private static readonly bool s_enabled = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable(EnvironmentVariable));
    private static DateTime s_origin;
    private static double s_last;
    private static bool s_firstFrame;

    public static bool Enabled => s_enabled;

    /// <summary>Records that a step of the start has ended.</summary>
    public static void Mark(string step)
    {
        if (!s_enabled) return;
        if (s_origin == default) s_origin = Origin();
        double at = (DateTime.UtcNow - s_origin).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {at,7:0.0} ms  (+{at - s_last,6:0.0})  {step}"));
        s_last = at;
    }

    /// <summary>The first frame has been presented; only the first call of a run prints.</summary>
    public static void FirstFrame()
    {
        if (!s_enabled || s_firstFrame) return;
        s_firstFrame = true;
        Mark("first frame presented");
    }

    private static DateTime Origin()
    {
        var value = System.Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var unixMs) && unixMs > 1)
            return DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
