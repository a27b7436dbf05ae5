using System.Globalization;

namespace Railhorn.Desktop.CommandLine;

/// <summary>Parses the program's arguments. Options take their value as the next argument or after '='.</summary>
public static class CommandLineParser
{
    public const string Usage = """
        Usage: railhorn [options]

          --scene NAME          start in this scene (default: splash, or demo when there is no splash)
          --frames N            quit after N frames
          --screenshot PATH     save a PNG of the last frame to PATH
          --prefs-dir DIR       keep preferences, the log and screenshots in DIR
          --validate [FILE...]  check scene files (all of them when none is named) and exit
          --msaa                smooth edges with 4x multisampling (also RAILHORN_MSAA=1); worth it on
                                a graphics card, slow on a software renderer
          --bench               measure: run --frames frames (default 600) as fast as they go, with the
                                preferences in memory, and print frames per second, frame times,
                                bytes allocated per frame and processor time per frame
          --render-scale PCT    draw the 3D world at PCT percent of the window's size (50-100) and
                                stretch it over the window; the UI stays sharp
          --drive               press Enter once the scene is up, then hold accelerate (W): the
                                train sets off, for benchmarks and screenshots of a moving view
          --shots F1,F2,...     with --screenshot PATH: also save PATH-F.png after each of these frames,
                                stepping the game by a fixed 1/60 s so the same frames come out every run
          --autoplay            a scripted driver plays each level through the on-screen buttons
          --check-screenshot PATH
                                check that a PNG is not blank (exit 1 when it is) and exit
          --dump-sounds DIR     write every built-in sound as a WAV file into DIR, print each one's
                                peak, loudness and loop seam, and exit
          --help                show this text

        Keys: W/Up accelerate, S/Down brake, Left Shift boost, H/Space horn, T second route, C camera view,
        Escape/P pause or back, F11 or Alt+Enter fullscreen, F12 screenshot.
        """;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name is not ("-h" or "--help") && !seen.Add(name) && name.StartsWith('-'))
                throw new CommandLineException($"option '{name}' is given more than once");

            switch (name)
            {
                case "-h":
                case "--help":
                    NoValue(name, inline);
                    o.Help = true;
                    break;
                case "--scene":
                    o.Scene = Value(args, ref i, name, inline);
                    break;
                case "--frames":
                {
                    var v = Value(args, ref i, name, inline);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new CommandLineException($"--frames wants a whole number of at least 1, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--render-scale":
                {
                    var v = Value(args, ref i, name, inline);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var pct) || pct < 50 || pct > 100)
                        throw new CommandLineException($"--render-scale wants a whole percentage from 50 to 100, not '{v}'");
                    o.RenderScalePercent = pct;
                    break;
                }
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, name, inline);
                    break;
                case "--shots":
                    foreach (var part in Value(args, ref i, name, inline).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!long.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var at) || at < 1)
                            throw new ArgumentException($"--shots takes frame numbers from 1 up, separated by commas (got '{part}')");
                        o.Shots.Add(at);
                    }
                    break;
                case "--prefs-dir":
                    o.PrefsDir = Value(args, ref i, name, inline);
                    break;
                case "--check-screenshot":
                    o.CheckScreenshot = Value(args, ref i, name, inline);
                    break;
                case "--dump-sounds":
                    o.DumpSounds = Value(args, ref i, name, inline);
                    break;
                case "--autoplay":
                    NoValue(name, inline);
                    o.Autoplay = true;
                    break;
                case "--msaa":
                    NoValue(name, inline);
                    o.Msaa = true;
                    break;
                case "--bench":
                    NoValue(name, inline);
                    o.Bench = true;
                    break;
                case "--drive":
                    NoValue(name, inline);
                    o.Drive = true;
                    break;
                case "--validate":
                    o.Validate = true;
                    if (inline != null) o.ValidateFiles.Add(Checked(name, inline));
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.ValidateFiles.Add(args[++i]);
                    break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option '{name}'"
                        : $"unexpected argument '{arg}'");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null) return Checked(name, inline);
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        return Checked(name, args[++i]);
    }

    private static string Checked(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{name} needs a value");
        return value;
    }

    private static void NoValue(string name, string? inline)
    {
        if (inline != null) throw new CommandLineException($"{name} takes no value");
    }
}
