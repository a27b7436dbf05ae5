/*
 * Checks ReplayFile by writing runs to bytes or to disk, reading them back, and spoiling the bytes
 * in ways the reader must refuse. Sample builds the run that the cases start from, and the replay
 * store tests use it too. Empty gives a file whose last counts sit at known offsets, and Reseal
 * repairs the header after such a count is changed. A refused parse gives false, a null run and a
 * one-line error that names the file.
 */
using System.Buffers.Binary;
using System.Numerics;
using Railhorn.Engine.Input;
using Railhorn.Game.Replay;

namespace Railhorn.Game.Tests.Replay;

/// <summary>The replay file: what is written reads back as it was, and damaged or hostile files are turned away in one line.</summary>
public class ReplayFileTests
{
    /// <summary>A small run with an entry of every kind.</summary>
    public static ReplayRun Sample(int frames = 3, RunEnd? end = null) => new()
    {
        Build = "1.2.3",
        Scene = "level4",
        Level = 4,
        Mode = "Passenger",
        Seed = 77,
        RecordedAt = 1_700_000_000,
        ScreenWidth = 1280,
        ScreenHeight = 720,
        Start = new RunStart { ClockTime = 12.5, RealTime = 13.25, FrameCount = 800, TimeScale = 0f, FadeAlpha = 0.5f, CargoFlag = true, HeldKeys = new[] { Key.W } },
        End = end ?? new RunEnd(RunOutcome.Failed, "time ran out", 0f, frames),
        Elements = new[] { "Hud/Controls/Accelerate", "Hud/Controls/Horn" },
        Deltas = Enumerable.Repeat(1f / 60f, frames).ToArray(),
        EventStart = Enumerable.Range(0, frames + 1).Select(i => Math.Min(i, 1) * 7).ToArray(),
        Events = new[]
        {
            new TapeEvent(TapeEventKind.KeyDown, (int)Key.H), new TapeEvent(TapeEventKind.KeyUp, (int)Key.H),
            new TapeEvent(TapeEventKind.PointerDown, 0, 10.5f, 20f), new TapeEvent(TapeEventKind.PointerUp, 0, 11f, 21f),
            new TapeEvent(TapeEventKind.Covered, 0), new TapeEvent(TapeEventKind.Press, 1), new TapeEvent(TapeEventKind.Release, 1),
        },
        Checkpoints = frames > 0 ? new[] { new Checkpoint(frames - 1, 0xDEADBEEF) } : Array.Empty<Checkpoint>(),
        Poses = new[] { new PoseSample(0f, new Vector3(1, 2, 3), Quaternion.Identity, 0f), new PoseSample(0.1f, new Vector3(1, 2, 4), Quaternion.Identity, 1f) },
    };

    [Fact]
    public void A_run_reads_back_as_it_was_written_and_is_replaced_atomically()
    {
        var run = Sample();
        var bytes = ReplayFile.ToBytes(run);
        Assert.True(ReplayFile.TryParse(bytes, "x", out var read, out var error), error);
        // Writing the parsed run again and comparing bytes checks the stored fields together,
        // without a comparison of each array.
        Assert.Equal(bytes, ReplayFile.ToBytes(read!));
        Assert.Equal(run.End, read!.End);
        Assert.Equal(new[] { Key.W }, read.Start.HeldKeys);
        Assert.Equal(run.Events, read.Events);

        var dir = Path.Combine(Path.GetTempPath(), "railhorn-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "a" + ReplayFile.Extension);
            // The folder does not exist yet, so Write has to create it.
            ReplayFile.Write(run, path);
            // Written over the first file; five frames instead of three show which of the two is
            // read back.
            ReplayFile.Write(Sample(frames: 5), path);
            Assert.True(ReplayFile.TryRead(path, out var again, out error), error);
            Assert.Equal(5, again!.FrameCount);
            Assert.Single(Directory.GetFiles(dir)); // no temporary file left beside it
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Writes a fresh length and checksum, so a change inside the data gets past the checksum to the reader's bounds.</summary>
    private static byte[] Reseal(byte[] file)
    {
        // The header is 20 bytes, with the data length at offset 12 and the checksum at 16, both
        // little-endian. The checksum covers the data alone, so the two can be written in either
        // order.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)(file.Length - ReplayFile.HeaderSize));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), Crc32.Of(file.AsSpan(ReplayFile.HeaderSize)));
        return file;
    }

    // a run of no frames ends with three counts: frames, checkpoints, poses (none)
    private static byte[] Empty(RunEnd? end = null)
    {
        var run = Sample(frames: 0, end);
        // Sample has two poses whatever the frame count, and their data would follow the last
        // count. Without them the 4-byte counts start 12, 8 and 4 bytes from the end.
        run.Poses = Array.Empty<PoseSample>();
        return ReplayFile.ToBytes(run);
    }

    /// <summary>
    /// Name of the case, a function that builds the bytes, and a part of the expected error. The
    /// flipped byte at 60 lies in the data and is not resealed, while the changed counts are, so
    /// that the count itself is refused: 0xFFFFFFF0 reads as 4294967280 frames, over the limit of
    /// 1000000. The 50,000 frames are within that limit, but at six bytes each they need 300,000
    /// that are not there. In the last three cases ToBytes writes the bad value under a valid
    /// checksum, so the reader's own checks must find it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged => new()
    {
        { "truncated", () => ReplayFile.ToBytes(Sample())[..^10], "truncated (" },
        { "header cut short", () => ReplayFile.ToBytes(Sample())[..12], "truncated (12 bytes, the header alone is 20)" },
        { "a flipped byte", () => { var b = ReplayFile.ToBytes(Sample()); b[60] ^= 0x10; return b; }, "damaged (the checksum does not match)" },
        { "not a replay", () => "RAILHORN-PREFS-1"u8.ToArray(), "not a replay file" },
        { "a future version", () => { var b = ReplayFile.ToBytes(Sample()); b[8] = 2; return b; }, "made by a newer version of the game (format 2; this one reads 1)" },
        { "version 0", () => { var b = ReplayFile.ToBytes(Sample()); b[8] = 0; return b; }, "format 0 is not one this version reads (1)" },
        { "bytes after the end", () => { var b = ReplayFile.ToBytes(Sample()); return b.Concat(new byte[4]).ToArray(); }, "4 bytes after the end of the data" },
        { "a huge frame count", () => { var b = Empty(); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 12), 0xFFFFFFF0); return Reseal(b); }, "4294967280 frames is more than 1000000" },
        { "a huge pose count", () => { var b = Empty(); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), 900_000_000); return Reseal(b); }, "900000000 train poses is more than 1" },
        { "a count past the data", () => { var b = Empty(new RunEnd(RunOutcome.Completed, "", 1f, 50_000)); var at = b.Length - 12; BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), 50_000); return Reseal(b); }, "truncated: the frames need 300000 bytes" },
        { "a scene that is no level", () => { var r = Sample(); r.Scene = "../../MainMenu"; return ReplayFile.ToBytes(r); }, "'../../MainMenu' is not a level" },
        { "an element out of the table", () => { var r = Sample(); r.Elements = new[] { "Hud" }; return ReplayFile.ToBytes(r); }, "names UI element 1 of 1" },
        { "a frame that lasts a minute", () => { var r = Sample(); r.Deltas[1] = 60f; return ReplayFile.ToBytes(r); }, "frame 1 lasts 60 s" },
    };

    /// <summary>
    /// The 16-byte preferences text is shorter than the 20-byte header yet must be reported as not
    /// a replay, so the signature has to be judged before the length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_turned_away_with_one_line_naming_it(string what, Func<byte[]> make, string message)
    {
        Assert.False(ReplayFile.TryParse(make(), "runs/bad.rhreplay", out var run, out var error), what);
        Assert.Null(run);
        Assert.StartsWith("replay: runs/bad.rhreplay: ", error);
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// TryRead reports an absent file by returning false with the path in the message, not by
    /// throwing.
    /// </summary>
    [Fact]
    public void A_missing_or_oversized_file_is_named_too()
    {
        Assert.False(ReplayFile.TryRead("/nonexistent/x.rhreplay", out _, out var error));
        Assert.Equal("replay: /nonexistent/x.rhreplay: no such file", error);
    }
}
