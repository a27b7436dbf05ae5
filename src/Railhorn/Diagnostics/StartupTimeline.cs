using System.Diagnostics;
using System.Globalization;

namespace Railhorn.Desktop.Diagnostics;

/// <summary>
/// Where the time to the first drawn frame goes, when RAILHORN_STARTUP is set: each step prints one
/// "startup:" line with the time since the process began and since the step before. A value that is a whole
/// number is taken as the Unix time in milliseconds the process was launched at (what a benchmark that
/// starts the program passes), else the kernel's record of the process start is used. The lines up to the first
/// frame are printed once it is presented. Off, a mark is one branch.
/// </summary>
public static class StartupTimeline
{
    public const string EnvironmentVariable = "RAILHORN_STARTUP";

    private static readonly bool s_enabled = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable(EnvironmentVariable));
    private static DateTime s_origin;
    private static double s_last;
    private static bool s_firstFrame;
    // the steps up to the first frame, kept as they come: the terminal and the number formatting are set up on
    // their first use, which takes milliseconds a player's start does not spend, so they wait for the first frame
    private static readonly List<(string Step, double At)> s_waiting = new(16);

    public static bool Enabled => s_enabled;

    /// <summary>Records that a step of the start has ended.</summary>
    public static void Mark(string step)
    {
        if (!s_enabled) return;
        if (s_origin == default)
        {
            s_origin = Origin();
            // a run that ends before its first frame still tells how far it got
            AppDomain.CurrentDomain.ProcessExit += (_, _) => PrintWaiting();
        }
        double at = (DateTime.UtcNow - s_origin).TotalMilliseconds;
        if (s_firstFrame) Print(step, at);
        else lock (s_waiting) s_waiting.Add((step, at));
    }

    /// <summary>The first frame has been presented; only the first call of a run prints.</summary>
    public static void FirstFrame()
    {
        if (!s_enabled || s_firstFrame) return;
        Mark("first frame presented");
        s_firstFrame = true;
        PrintWaiting();
    }

    private static void PrintWaiting()
    {
        lock (s_waiting)
        {
            foreach (var (step, at) in s_waiting) Print(step, at);
            s_waiting.Clear();
        }
    }

    private static void Print(string step, double at)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {at,7:0.0} ms  (+{at - s_last,6:0.0})  {step}"));
        s_last = at;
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
