using System.Globalization;
using Raylib_cs;

namespace Railhorn.Bench.BareWindow;

/// <summary>
/// Opens a window as the game does, presents one cleared frame and prints when that happened, in the same
/// "startup:" form as the game's RAILHORN_STARTUP timeline, so bench/startup.sh can compare the two.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var launched = System.Environment.GetEnvironmentVariable("RAILHORN_STARTUP");
        if (long.TryParse(launched, NumberStyles.None, CultureInfo.InvariantCulture, out var unixMs))
        {
            double at = (DateTime.UtcNow - DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime).TotalMilliseconds;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {at,7:0.0} ms  first frame presented"));
        }
        Raylib.CloseWindow();
        return 0;
    }
}
