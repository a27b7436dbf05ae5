/*
 * Reads the arguments once from left to right, filling one CommandLineOptions, and then checks the
 * rules that tie options together. Each argument is split at its first '=' where it has one,
 * refused if its name was seen before, and handed to its case in the switch. Cases that need a
 * value call Value, which may move the loop's index past the next argument; plain switches call
 * NoValue. The first problem met throws CommandLineException, so a caller gets either a complete
 * set of options or none. Nothing here opens a file or acts on an option.
 */
using System.Globalization;

namespace Railhorn.Desktop.CommandLine;

/// <summary>Parses the program's arguments. Options take their value as the next argument or after '='.</summary>
public static class CommandLineParser
{
    /// <summary>The latest frame --shots takes: over a week of play at 60 frames a second.</summary>
    public const long MaxShotFrame = 50_000_000;

    /// <summary>
    /// Nothing ties this text to the switch in Parse, so an option added, renamed or given another
    /// range there has to be changed here by hand. The indentation of the closing quotes is cut
    /// from each line, which is why the text can sit in line with the code.
    /// </summary>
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
          --walk                from the splash, click through the menus into every level in turn (the
                                scripted driver drives a while), pause, go home, and print the longest
                                frame of each scene and where the longest of all was
          --shots F1,F2,...     with --screenshot PATH: also save PATH-F.png after each of these frames,
                                stepping the game by a fixed 1/60 s so the same frames come out every run
          --autoplay            a scripted driver plays each level through the on-screen buttons
          --human               with --autoplay: a driver that reacts like a person plays headless
                                (practice and every level, or --scene NAME), printing each stop's grade
                                and the medal; exit 1 when a level is not finished
          --reaction S[-S]      with --human: its reaction time in seconds, or a range to draw each
                                reaction from (default 0.25-0.5)
          --seed N              with --human: the seed its reactions are drawn with (default 1)
          --check-screenshot PATH
                                check that a PNG is not blank (exit 1 when it is) and exit
          --dump-sounds DIR     write every built-in sound as a WAV file into DIR, print each one's
                                peak, loudness and loop seam, and exit
          --fullscreen          start in borderless fullscreen (remembered for the next starts)
          --windowed            start in a window (remembered for the next starts)
          --verbose             write information lines to the terminal too (the log file always
                                has them); without it only warnings and errors are shown
          --replay FILE         watch a recorded run in the window (Space pause, 1-4 speed, Left/Right
                                seek, C camera view, Escape leave)
          --verify              with --replay FILE: replay it headless, print how it ends and exit 0
                                when that is the recorded end, 1 naming the frame where it drifted
          --ghost on|off        whether the ghost of a level's best run drives alongside (kept)
          --write-icons DIR     write the game's icon as railhorn-SIZE.png at every size, and as
                                railhorn.ico for Windows, into DIR and exit
          --version             print the version and exit
          --help                show this text

        Keys: W/Up accelerate, S/Down brake, Left Shift boost, H/Space horn, T second route, C camera view,
        Escape/P pause or back, F11 or Alt+Enter fullscreen, F12 screenshot.
        """;

    /// <summary>
    /// An empty list gives the default options. The order of options matters only for which error
    /// is reported first, because the rules between options wait until the whole list is read.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        // Holds names without their values, compared by exact case, so "--Frames" is an unknown
        // option and not a second "--frames".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The body moves i as well: Value and --validate step over the arguments they take, so
        // those are not read again as options.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // The first '=' splits, so "--screenshot=a=b.png" gives the value "a=b.png". Requiring
            // eq > 2 leaves "--=x" whole, with no name to split off, and it ends as an unknown
            // option. Arguments without the two dashes keep their '='.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Runs after the split, so "--frames 5 --frames=6" counts as a repeat although the two
            // look different. Asking for help twice is harmless and is let through.
            if (name is not ("-h" or "--help") && !seen.Add(name) && name.StartsWith('-'))
                throw new CommandLineException($"option '{name}' is given more than once");

            switch (name)
            {
                case "-h":
                case "--help":
                    NoValue(name, inline);
                    // Only sets the flag and reads on, so a bad option after --help still throws.
                    o.Help = true;
                    break;
                case "--version":
                    NoValue(name, inline);
                    o.Version = true;
                    break;
                case "--scene":
                    o.Scene = Value(args, ref i, name, inline);
                    break;
                case "--frames":
                {
                    var v = Value(args, ref i, name, inline);
                    // NumberStyles.None takes digits alone, so "+5", "-5" and "1,000" fail. A
                    // number too large for an int fails to parse as well and gets the same
                    // message.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new CommandLineException($"--frames wants a whole number of at least 1, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--render-scale":
                {
                    var v = Value(args, ref i, name, inline);
                    // Both ends are allowed: 50 and 100 pass, 49 and 101 do not. A percent sign
                    // fails the parse, as only digits are taken.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var pct) || pct < 50 || pct > 100)
                        throw new CommandLineException($"--render-scale wants a whole percentage from 50 to 100, not '{v}'");
                    o.RenderScalePercent = pct;
                    break;
                }
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, name, inline);
                    break;
                case "--shots":
                {
                    // Empty entries are dropped, so "10,,20," gives 10 and 20, while "," alone
                    // leaves nothing and is refused below.
                    var parts = Value(args, ref i, name, inline).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (parts.Length == 0) throw new CommandLineException("--shots needs frame numbers, separated by commas");
                    foreach (var part in parts)
                    {
                        if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at < 1 || at > MaxShotFrame)
                            throw new CommandLineException($"--shots takes frame numbers from 1 to {MaxShotFrame}, separated by commas (got '{part}')");
                        // Kept in the order typed, repeats included, so code that uses the list
                        // cannot take it as sorted.
                        o.Shots.Add(at);
                    }
                    break;
                }
                case "--verbose":
                    NoValue(name, inline);
                    o.Verbose = true;
                    break;
                case "--prefs-dir":
                    o.PrefsDir = Value(args, ref i, name, inline);
                    break;
                case "--check-screenshot":
                    o.CheckScreenshot = Value(args, ref i, name, inline);
                    break;
                case "--write-icons":
                    o.WriteIcons = Value(args, ref i, name, inline);
                    break;
                case "--dump-sounds":
                    o.DumpSounds = Value(args, ref i, name, inline);
                    break;
                case "--autoplay":
                    NoValue(name, inline);
                    o.Autoplay = true;
                    break;
                case "--human":
                    NoValue(name, inline);
                    o.Human = true;
                    break;
                case "--reaction":
                {
                    var v = Value(args, ref i, name, inline);
                    // A single number gives one part, which then serves as both ends: "0.3" means
                    // 0.3 to 0.3. The dash is only ever a separator here, so "-1" splits into an
                    // empty part and "1" and is refused, and so is an exponent such as "1e-3".
                    var parts = v.Split('-');
                    if (parts.Length > 2 || !float.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float lo)
                        || !float.TryParse(parts[^1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float hi)
                        || !(lo >= 0f) || !(hi >= lo) || hi > 5f)
                        throw new CommandLineException($"--reaction wants seconds from 0 to 5, or a range such as 0.25-0.5, not '{v}'");
                    // The two are set together, so testing ReactionMin alone, as the check after
                    // the loop does, is enough to know that --reaction was given.
                    o.ReactionMin = lo;
                    o.ReactionMax = hi;
                    break;
                }
                case "--seed":
                {
                    var v = Value(args, ref i, name, inline);
                    // Unlike the counts above, a sign is allowed. "--seed -5" works because Value
                    // turns away only a next argument that starts with two dashes.
                    if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed))
                        throw new CommandLineException($"--seed wants a whole number, not '{v}'");
                    o.Seed = seed;
                    break;
                }
                case "--msaa":
                    NoValue(name, inline);
                    o.Msaa = true;
                    break;
                case "--fullscreen":
                case "--windowed":
                    NoValue(name, inline);
                    // The check for repeats goes by name and cannot see that these two set the
                    // same property, so a value already stored is what shows the clash.
                    if (o.Fullscreen != null) throw new CommandLineException("--fullscreen and --windowed do not go together");
                    o.Fullscreen = name == "--fullscreen";
                    break;
                case "--bench":
                    NoValue(name, inline);
                    o.Bench = true;
                    break;
                case "--walk":
                    NoValue(name, inline);
                    o.Walk = true;
                    break;
                case "--drive":
                    NoValue(name, inline);
                    o.Drive = true;
                    break;
                case "--replay":
                    o.Replay = Value(args, ref i, name, inline);
                    break;
                case "--verify":
                    NoValue(name, inline);
                    o.Verify = true;
                    break;
                case "--ghost":
                {
                    var v = Value(args, ref i, name, inline);
                    // Exact lower case only; "On" is refused. The word is stored as typed, so code
                    // reading Ghost has just these two strings or null to handle.
                    if (v is not ("on" or "off")) throw new CommandLineException($"--ghost wants on or off, not '{v}'");
                    o.Ghost = v;
                    break;
                }
                case "--validate":
                    // Takes any number of files, up to the next argument that starts with two
                    // dashes: "--validate=a b --verbose" gives the files a and b, then the switch.
                    // With none named the list stays empty and the flag alone carries the request.
                    o.Validate = true;
                    if (inline != null) o.ValidateFiles.Add(Checked(name, inline));
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.ValidateFiles.Add(args[++i]);
                    break;
                default:
                    // Arguments that no option took end up here, such as the 5 in "--bench 5".
                    // Whether it starts with a dash decides which of the two messages fits.
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option '{name}'"
                        : $"unexpected argument '{arg}'");
            }
        }
        // numbered shots are named after the --screenshot path; without one they would land in the working folder
        if (o.Shots.Count > 0 && o.ScreenshotPath == null)
            throw new CommandLineException("--shots needs --screenshot PATH (the shots are saved beside it as PATH-F.png)");
        // Max is needed because the shots are unsorted, and it would throw on an empty list, hence
        // the count first. "--shots 10,700 --frames 600" is refused over 700, while a shot at 600
        // itself is fine. Without --frames there is no last frame to compare.
        if (o.Shots.Count > 0 && o.Frames is { } last && o.Shots.Max() > last)
            throw new CommandLineException($"--shots asks for frame {o.Shots.Max()}, after the last frame (--frames {last})");
        if (o.Verify && o.Replay == null) throw new CommandLineException("--verify needs --replay FILE");
        // Comes before the check on --reaction and --seed, which can then ask for --human alone
        // and still be sure of --autoplay.
        if (o.Human && !o.Autoplay) throw new CommandLineException("--human goes with --autoplay");
        if ((o.ReactionMin != null || o.Seed != null) && !o.Human) throw new CommandLineException("--reaction and --seed go with --autoplay --human");
        return o;
    }

    /// <summary>
    /// Gives the option's value from after '=' or from the next argument. In the second case i
    /// moves on to that argument, so the loop in Parse carries on behind it.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null) return Checked(name, inline);
        // A next argument with two dashes is taken as another option, so "--scene --bench" reports
        // a missing value and does not look for a scene called "--bench". A value that really
        // starts that way can be written after '='.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        return Checked(name, args[++i]);
    }

    /// <summary>
    /// Refuses blank values from either form, such as "--scene=" or an empty quoted argument. The
    /// value goes back untrimmed.
    /// </summary>
    private static string Checked(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{name} needs a value");
        return value;
    }

    private static void NoValue(string name, string? inline)
    {
        // Tests for null and not for empty text, so "--bench=" is refused too.
        if (inline != null) throw new CommandLineException($"{name} takes no value");
    }
}
