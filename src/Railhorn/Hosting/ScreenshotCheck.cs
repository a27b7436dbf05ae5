/*
 * Loads a picture file, counts its distinct colours and returns 0 when there are enough for a
 * drawn frame, or 1 when it is missing, unreadable or blank, writing one line that says which.
 */
using Raylib_cs;

namespace Railhorn.Desktop.Hosting;

/// <summary>Tells a real picture from a blank one: a drawn frame has many distinct colours, a blank one a handful.</summary>
public static unsafe class ScreenshotCheck
{
    public const int MinimumColours = 32;

    public static int Run(string path, TextWriter output)
    {
        if (!File.Exists(path))
        {
            output.WriteLine($"check-screenshot: {path} does not exist");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width == 0)
        {
            output.WriteLine($"check-screenshot: {path} is not a readable picture");
            return 1;
        }
        var colors = Raylib.LoadImageColors(image);
        int n = image.Width * image.Height;
        var seen = new HashSet<int>();
        // Counting stops once the set holds 100,001 colours, far past the minimum, so the number
        // printed for a very colourful picture is a lower bound.
        for (int i = 0; i < n && seen.Count <= 100_000; i++)
        {
            var c = colors[i];
            // Alpha is left out, so pixels differing only in transparency count once.
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        bool ok = seen.Count >= MinimumColours;
        output.WriteLine($"check-screenshot: {path}: {image.Width}x{image.Height}, {seen.Count} distinct colours: {(ok ? "ok" : "blank")}");
        return ok ? 0 : 1;
    }
}
