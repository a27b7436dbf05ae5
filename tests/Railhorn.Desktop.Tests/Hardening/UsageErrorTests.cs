/*
 * Checks how --shots and --verbose are parsed and how mistakes in them are reported. Each bad
 * command line goes through the parser for its exact message, then through Program.Main for exit
 * code 2.
 */
using Railhorn.Desktop.CommandLine;

namespace Railhorn.Desktop.Tests.Hardening;

[Collection(ConsoleCollection.Name)]
public class UsageErrorTests
{
    /// <summary>
    /// Only the faulty item is quoted, so "5,0" reports '0'. The twenty-digit number does not fit
    /// in a long, yet must give the same message as any other number out of range.
    /// </summary>
    [Theory]
    [InlineData("--shots takes frame numbers from 1 to 50000000, separated by commas (got 'abc')", "--shots", "abc", "--screenshot", "a.png")]
    [InlineData("--shots takes frame numbers from 1 to 50000000, separated by commas (got '0')", "--shots", "5,0", "--screenshot", "a.png")]
    [InlineData("--shots takes frame numbers from 1 to 50000000, separated by commas (got '99999999999999999999')", "--shots=99999999999999999999", "--screenshot", "a.png")]
    [InlineData("--shots needs frame numbers, separated by commas", "--shots", ",", "--screenshot", "a.png")]
    [InlineData("--shots needs --screenshot PATH (the shots are saved beside it as PATH-F.png)", "--shots", "5")]
    [InlineData("--shots asks for frame 900, after the last frame (--frames 600)", "--shots", "10,900", "--frames", "600", "--screenshot", "a.png")]
    [InlineData("--verbose takes no value", "--verbose=1")]
    public void Bad_shots_are_usage_errors(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        Assert.Equal(message, e.Message);
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Good_shots_and_verbose_are_read()
    {
        // Frame 20 is both a shot and the last frame, so the limit itself is allowed.
        var o = CommandLineParser.Parse(new[] { "--shots", "10, 20", "--screenshot", "a.png", "--frames", "20", "--verbose" });
        Assert.Equal(new long[] { 10, 20 }, o.Shots);
        Assert.True(o.Verbose);
        Assert.False(CommandLineParser.Parse(Array.Empty<string>()).Verbose);
    }
}
