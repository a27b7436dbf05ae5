/*
 * Covers the command line at two levels: CommandLineParser.Parse for the values and exact error
 * messages, and Program.Main for exit codes and printed text. Bad input gives exit code 2, while
 * help and version give 0.
 */
using Railhorn.Desktop;
using Railhorn.Desktop.CommandLine;

namespace Railhorn.Desktop.Tests;

/// <summary>
/// Console.Out is shared by the whole process and is redirected below. Test classes in one xUnit
/// collection do not run in parallel, which keeps others in it from writing into the captured text.
/// </summary>
[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes the two spellings, a value as the next argument and a value after an equals sign,
        // with plain switches that take none.
        var o = CommandLineParser.Parse(new[] { "--scene", "demo", "--frames=120", "--screenshot", "out/smoke.png", "--prefs-dir=/tmp/p", "--autoplay", "--msaa", "--bench", "--drive" });
        Assert.Equal("demo", o.Scene);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/smoke.png", o.ScreenshotPath);
        Assert.Equal("/tmp/p", o.PrefsDir);
        Assert.True(o.Autoplay);
        Assert.True(o.Msaa && o.Bench && o.Drive);
        Assert.False(o.Validate);
        Assert.Equal(70, CommandLineParser.Parse(new[] { "--render-scale", "70" }).RenderScalePercent);
        var plain = CommandLineParser.Parse(Array.Empty<string>());
        // Null means the option was not given, which a caller can tell apart from any percentage.
        Assert.Null(plain.RenderScalePercent);
        Assert.False(plain.Msaa || plain.Bench || plain.Drive);
    }

    [Fact]
    public void Validate_takes_the_files_up_to_the_next_option()
    {
        // The list ends at --prefs-dir, and the x after it belongs to that option instead of
        // becoming a third file.
        var o = CommandLineParser.Parse(new[] { "--validate", "a.scene", "b.scene", "--prefs-dir", "x" });
        Assert.True(o.Validate);
        Assert.Equal(new[] { "a.scene", "b.scene" }, o.ValidateFiles);
        Assert.Equal("x", o.PrefsDir);
        Assert.Empty(CommandLineParser.Parse(new[] { "--validate" }).ValidateFiles);
    }

    /// <summary>
    /// The first string is the expected message and the rest become args. The cases include values
    /// just outside the limits, such as 0, 49 and 101, number forms other than plain digits, and an
    /// option name standing where a value is due.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'demo'", "demo")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--frames", "3")]
    [InlineData("--frames wants a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames wants a whole number of at least 1, not '-3'", "--frames=-3")]
    [InlineData("--frames wants a whole number of at least 1, not '1e3'", "--frames", "1e3")]
    [InlineData("--render-scale wants a whole percentage from 50 to 100, not '49'", "--render-scale", "49")]
    [InlineData("--render-scale wants a whole percentage from 50 to 100, not '101'", "--render-scale=101")]
    [InlineData("--render-scale wants a whole percentage from 50 to 100, not '0.7'", "--render-scale", "0.7")]
    [InlineData("option '--scene' is given more than once", "--scene", "a", "--scene", "b")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--version takes no value", "--version=2")]
    [InlineData("--shots takes frame numbers from 1 to 50000000, separated by commas (got 'x')", "--shots", "10,x")]
    public void Bad_arguments_are_named_in_the_message(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        // Compared in full, so rewording a message in the parser means changing it here as well.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Bad_arguments_and_unknown_scenes_exit_with_code_2_before_any_window()
    {
        // A temporary preferences folder keeps the run away from the user's own settings; it is
        // deleted even when an assertion fails.
        var prefs = Directory.CreateTempSubdirectory("railhorn-cli-").FullName;
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--frames", "many" }));
            Assert.Equal(2, Program.Main(new[] { "--scene", "no-such-scene", "--prefs-dir", prefs }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally { Directory.Delete(prefs, true); }
    }

    [Fact]
    public void Version_prints_the_build_version_and_help_is_headed_by_it()
    {
        var stamped = typeof(Program).Assembly.GetName().Version!.ToString(3);
        // The real writer is put back in the finally block, or later tests would print into these
        // buffers.
        var saved = Console.Out;
        var version = new StringWriter();
        var help = new StringWriter();
        try
        {
            Console.SetOut(version);
            Assert.Equal(0, Program.Main(new[] { "--version" }));
            Console.SetOut(help);
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally { Console.SetOut(saved); }

        // The version is escaped so its dots match only dots. A plus sign and seven hex digits may
        // follow, as in 1.2.3+0a1b2c3, and either line ending is accepted.
        Assert.Matches($@"^Railhorn {System.Text.RegularExpressions.Regex.Escape(stamped)}(\+[0-9a-f]{{7}})?\r?\n", version.ToString());
        Assert.StartsWith(BuildInfo.Title + System.Environment.NewLine, help.ToString());
        Assert.Contains("--version", help.ToString());
        Assert.True(CommandLineParser.Parse(new[] { "--version" }).Version);
    }
}
