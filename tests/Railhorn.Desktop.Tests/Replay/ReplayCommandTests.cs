/*
 * Runs the command-line parser and the verify command in-process, with a StringWriter taking the
 * command's output. Verifying replays a recorded run and answers twice, by a return code and by
 * lines of text, and the tests check both. The recorded file is only read; the damage is done to a
 * copy in a temporary directory.
 */
using Railhorn.Desktop.CommandLine;
using Railhorn.Desktop.Replay;
using Railhorn.Engine.Content;

namespace Railhorn.Desktop.Tests.Replay;

/// <summary>--replay FILE --verify on the run kept with the tests, and on a damaged copy of it.</summary>
public class ReplayCommandTests
{
    /// <summary>
    /// FindUpward climbs from the test's output folder to the content folder, whose parent
    /// directory also holds tests/data.
    /// </summary>
    private static readonly string Committed = Path.Combine(
        Path.GetDirectoryName(ContentPaths.FindUpward(AppContext.BaseDirectory)!)!, "tests", "data", "replays", "level1.rhreplay");

    [Fact]
    public void The_options_are_read_and_verify_needs_a_replay()
    {
        // Both ways of giving a value are covered: as the next argument and after an equals sign.
        var o = CommandLineParser.Parse(new[] { "--replay", "a.rhreplay", "--verify", "--ghost=off" });
        Assert.Equal("a.rhreplay", o.Replay);
        Assert.True(o.Verify);
        Assert.Equal("off", o.Ghost);
        Assert.Equal("--verify needs --replay FILE", Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(new[] { "--verify" })).Message);
        Assert.Equal("--ghost wants on or off, not 'maybe'", Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(new[] { "--ghost", "maybe" })).Message);
    }

    [Fact]
    public void The_committed_run_replays_to_its_recorded_end()
    {
        var output = new StringWriter();
        int code = ReplayVerifyCommand.Run(Committed, output);
        // The captured output is the assertion's message, so a failed replay shows its own report
        // and not just a wrong code.
        Assert.True(code == ReplayVerifyCommand.Reproduced, output.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("recorded: completed, ", lines[1]);
        // With the prefixes cut off, the two lines must be identical, so every detail of the end
        // they print has to match, not only that the run completed.
        Assert.Equal(lines[1]["recorded: ".Length..], lines[2]["replayed: ".Length..]);
        Assert.Equal("reproduced", lines[^1]);
    }

    [Fact]
    public void A_damaged_copy_is_named_in_one_line_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("railhorn-replay-").FullName;
        try
        {
            var bytes = File.ReadAllBytes(Committed);
            // XOR with 0xFF flips all eight bits, so the byte differs whatever it held, while the
            // file keeps its length.
            bytes[bytes.Length / 2] ^= 0xFF;
            var path = Path.Combine(dir, "flipped.rhreplay");
            File.WriteAllBytes(path, bytes);
            var output = new StringWriter();
            // Damage returns the Diverged code, so the printed line is what tells the reader the
            // cause.
            Assert.Equal(ReplayVerifyCommand.Diverged, ReplayVerifyCommand.Run(path, output));
            Assert.Equal($"replay: {path}: damaged (the checksum does not match)", output.ToString().Trim());
        }
        finally { Directory.Delete(dir, true); }
    }
}
