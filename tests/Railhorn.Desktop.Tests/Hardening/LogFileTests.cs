/*
 * Follows log entries from Log through its sinks to a file or the console. Most tests call Open,
 * which joins a Log to a FileLogSink over a FakeDisk and a clock the test moves by hand, then
 * compare the file's lines with the entries kept in memory. The sink is disposed before the file
 * is read, since closing can add a last line such as a count. Rotation uses a real folder, and the
 * console test swaps the process's writers and puts them back.
 */
using Railhorn.Desktop.Hosting;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Tests.Hardening;

[Collection(ConsoleCollection.Name)]
public class LogFileTests
{
    /// <summary>
    /// The sink reads its time through a closure over this field, so adding to it passes the retry
    /// delay without sleeping. xUnit makes a new instance for each test, so clock and disk start
    /// fresh.
    /// </summary>
    private long _now;
    private readonly FakeDisk _disk = new();

    private (Log log, FileLogSink sink) Open(string? home = null)
    {
        var sink = FileLogSink.Over(_disk, home, () => _now);
        var log = new Log();
        log.AddSink(sink.Write);
        return (log, sink);
    }

    /// <summary>The text of each file line, without the time, frame and level columns.</summary>
    private string[] Texts() => _disk.Lines.Select(l => l.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries) is var p && p.Length == 4 ? p[3].TrimStart() : "").ToArray();

    [Fact]
    public void Repeats_in_a_row_fold_in_the_file_while_the_log_in_memory_keeps_every_entry()
    {
        var (log, sink) = Open();
        for (int i = 0; i < 240; i++) log.Info("True");
        log.Info("False");
        log.Info("True");
        log.Warning("True"); // another level is another line
        sink.Dispose();

        // The folded line carries the whole run's length, 240, including the entry already written
        // as plain "True". In memory there are 240 + 1 + 1 = 242 entries reading "True" and 243 in
        // all.
        Assert.Equal(new[] { "True", "True ×240", "False", "True", "True" }, Texts());
        Assert.Equal(242, log.Count("True"));
        Assert.Equal(243, log.Entries.Count);
    }

    [Fact]
    public void A_full_disk_loses_lines_counted_and_the_log_picks_up_again_with_the_count()
    {
        var (log, sink) = Open();
        log.Info("before");
        _disk.Room = 0;
        for (int i = 0; i < 50; i++) log.Info($"line {i}"); // nothing throws into the game
        Assert.Equal(50, sink.LinesLost);
        _disk.Room = null;
        // Half the delay is too short for a retry, so "too soon" is lost even though there is
        // room, making 50 + 1 = 51. The next step brings the wait to one and a half delays; the
        // count is then written ahead of "after" and goes back to 0.
        _now += FileLogSink.RetryAfterMs / 2;
        log.Info("too soon"); // the disk is not tried again at every line
        _now += FileLogSink.RetryAfterMs;
        log.Error("after");
        sink.Dispose();

        Assert.Equal(new[] { "before", "log: 51 line(s) lost: No space left on device", "after" }, Texts());
        Assert.Equal(0, sink.LinesLost);
        Assert.Equal(0, log.SinkFailures);
        Assert.Equal(53, log.Entries.Count);
    }

    [Fact]
    public void A_disk_full_from_the_start_and_still_full_at_the_end_never_throws()
    {
        _disk.Room = 10;
        var (log, sink) = Open();
        // Moving the clock two delays per line makes a retry due each time, so the failure is met
        // repeatedly and not just once.
        for (int i = 0; i < 5; i++) { log.Info($"line {i}"); _now += 2 * FileLogSink.RetryAfterMs; }
        sink.Dispose();
        // Writing to a disposed sink must be harmless too, as entries can still arrive while the
        // program closes.
        sink.Write(new LogEntry(LogLevel.Error, "after the end", 1));
        Assert.Equal(0, _disk.Length);
        Assert.Equal(5, log.Entries.Count);
    }

    [Fact]
    public void The_cap_drops_information_first_and_keeps_warnings_and_errors()
    {
        var (log, sink) = Open();
        var filler = new string('x', 1000);
        // The number in front keeps the lines different; identical ones would be folded and the
        // file would not grow to the cap.
        for (int i = 0; _disk.Length < FileLogSink.MaxBytes; i++) log.Info($"{i} {filler}");
        log.Info("one information line too many");
        log.Warning("a warning after the cap");
        log.Error("an error after the cap");
        log.Info("another information line");
        sink.Dispose();

        // The first of the five is the last filler line, so it is left out of the comparison. The
        // count of 2 covers the information lines on either side of the warning and error.
        var tail = Texts()[^5..];
        Assert.Equal(new[]
        {
            "log: size limit reached; later information lines are not kept (warnings and errors still are)",
            "a warning after the cap",
            "an error after the cap",
            "log: 2 information line(s) were not kept after the size limit",
        }, tail[1..]);
        Assert.DoesNotContain(Texts(), t => t.Contains("information line too many"));
        Assert.True(_disk.Length < FileLogSink.MaxBytes + 4096);
    }

    [Fact]
    public void The_home_folder_is_written_as_a_tilde_only_where_it_is_the_whole_folder()
    {
        var (log, sink) = Open(home: "/home/al");
        log.Info("railhorn: preferences and log in /home/al/.config/railhorn");
        // A quote or a slash after the folder ends its name, but "/home/alice" merely starts with
        // the same letters and must stay as it is.
        log.Warning("preferences: cannot write '/home/al' or /home/alice/x");
        sink.Dispose();
        Assert.Equal(new[] { "railhorn: preferences and log in ~/.config/railhorn", "preferences: cannot write '~' or /home/alice/x" }, Texts());
        Assert.Contains("/home/al/.config", log.Entries[0].Text);
    }

    [Fact]
    public void Each_start_keeps_the_previous_run_as_log_1()
    {
        var dir = Directory.CreateTempSubdirectory("railhorn-log-").FullName;
        try
        {
            foreach (var run in new[] { "first", "second", "third" })
            {
                var sink = FileLogSink.Open(dir, out var error)!;
                Assert.Null(error);
                sink.Write(new LogEntry(LogLevel.Info, $"{run} run", 0));
                sink.Dispose();
            }
            // Three runs leave two files: the third start moves "second" over "first", so older
            // runs do not pile up.
            Assert.EndsWith("third run\n", File.ReadAllText(Path.Combine(dir, FileLogSink.FileName)));
            Assert.EndsWith("second run\n", File.ReadAllText(Path.Combine(dir, FileLogSink.PreviousFileName)));
            Assert.Equal(2, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_sink_that_throws_costs_the_line_in_that_sink_only()
    {
        var log = new Log();
        var seen = new List<string>();
        // The failing sink is added first, so the second list also shows that its exception does
        // not stop the sinks after it.
        log.AddSink(_ => throw new ObjectDisposedException("writer"));
        log.AddSink(e => seen.Add(e.Text));
        log.Info("a");
        log.Error("b");
        Assert.Equal(new[] { "a", "b" }, seen);
        Assert.Equal(new[] { "a", "b" }, log.Lines);
        Assert.Equal(2, log.SinkFailures);
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_and_information_only_when_verbose()
    {
        var err = new StringWriter();
        var outw = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(outw);
        Console.SetError(err);
        // The sinks are made after the swap so that they write to the captured writers. The
        // finally puts the real ones back even if a sink throws, as they belong to the whole
        // process.
        try
        {
            foreach (var verbose in new[] { false, true })
            {
                var sink = ConsoleLogSink.For(verbose);
                sink(new LogEntry(LogLevel.Info, $"info {verbose}", 0));
                sink(new LogEntry(LogLevel.Warning, $"warn {verbose}", 0));
            }
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.Equal("info True", outw.ToString().Trim());
        Assert.Equal(new[] { "warning: warn False", "warning: warn True" }, err.ToString().Trim().Split(System.Environment.NewLine));
    }
}
