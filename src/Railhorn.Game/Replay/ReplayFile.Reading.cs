/*
 * Turns the bytes of a replay file back into a ReplayRun, reading fields in exactly the order
 * ToBytes writes them. TryRead loads the file under the size cap and hands it to TryParse, which
 * checks the header field by field and only then lets Parse walk the payload. Parse and KeyOf
 * report a bad value by throwing ReplayFormatException, which TryParse turns into its one-line
 * error. TryReadRecordedAt is a shortcut that decodes only the start of a file. The payload has no
 * field tags, so a change to the reads here needs the same change in ToBytes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;

namespace Railhorn.Game.Replay;

// Reading: every size and count bounded before it is allocated, the version and checksum checked, one line
// naming the file and the fault.
public static partial class ReplayFile
{
    /// <summary>
    /// Reads a replay; on any fault <paramref name="error"/> is one line naming the file and what is wrong.
    /// <paramref name="followLinks"/> false for the game's own files (the best runs), which are never links.
    /// </summary>
    public static bool TryRead(string path, out ReplayRun? run, out string error, bool followLinks = true)
    {
        run = null;
        var read = GuardedFile.Read(path, MaxFileBytes, followLinks);
        if (read.Bytes is not { } bytes)
        {
            // With no bytes returned, a regular file that exists is taken to be over the cap;
            // other kinds of file show the problem GuardedFile gives.
            error = read.Missing ? $"replay: {path}: no such file"
                : read.Kind == FileKind.Regular ? $"replay: {path}: larger than a replay can be ({MaxFileBytes >> 20} MiB)"
                : $"replay: {path}: {read.Problem}";
            return false;
        }
        return TryParse(bytes, path, out run, out error);
    }

    /// <summary>
    /// When a run of the game's own replays folder was recorded, from the start of its file alone (the rest is
    /// not read or checked); false when that start is not a replay's.
    /// </summary>
    public static bool TryReadRecordedAt(string path, out long recordedAt)
    {
        // Stays 0 on each path that returns false, a throw inside the reader included.
        recordedAt = 0;
        // Enough for the longest possible lead-in: three texts of a 2-byte length and up to 256
        // bytes, then 16 bytes for level, seed and time, so 20 + 774 + 16 = 810.
        var read = GuardedFile.ReadStart(path, HeaderSize + 3 * (2 + MaxText) + 16, followLinks: false);
        if (read.Bytes is not { } bytes || bytes.Length < HeaderSize || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return false;
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8)) != FormatVersion) return false;
        try
        {
            var r = new ReplaySpanReader(bytes.AsSpan(HeaderSize));
            // Build, scene, mode, level and seed are read only to move the reader up to the time;
            // each text's length varies, so the time has no fixed offset.
            r.Text();
            r.Text();
            r.Text();
            r.I32();
            r.I32();
            recordedAt = r.I64();
            return true;
        }
        catch (ReplayFormatException) { return false; }
    }

    /// <summary>Parses the bytes of a replay file; <paramref name="name"/> names it in the error.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, string name, out ReplayRun? run, out string error)
    {
        run = null;
        error = "";
        // Tested before the header's size, so a 5-byte file is "not a replay file" while 12 bytes
        // that begin with the magic are "truncated".
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            error = $"replay: {name}: not a replay file";
            return false;
        }
        if (bytes.Length < HeaderSize)
        {
            error = $"replay: {name}: truncated ({bytes.Length} bytes, the header alone is {HeaderSize})";
            return false;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version > FormatVersion)
        {
            error = $"replay: {name}: made by a newer version of the game (format {version}; this one reads {FormatVersion})";
            return false;
        }
        if (version != FormatVersion)
        {
            error = $"replay: {name}: format {version} is not one this version reads ({FormatVersion})";
            return false;
        }
        // The length is compared as a long, so a huge value cannot turn negative. In a 120-byte
        // file 100 bytes are payload: a stated 130 is truncated, 90 leaves 10 bytes over. Past
        // both tests the two are equal, which makes the cast to int below fit.
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        long have = bytes.Length - HeaderSize;
        if (length > have)
        {
            error = $"replay: {name}: truncated ({have} of {length} bytes of data)";
            return false;
        }
        if (length < have)
        {
            error = $"replay: {name}: {have - length} bytes after the end of the data";
            return false;
        }
        var body = bytes.Slice(HeaderSize, (int)length);
        // The checksum covers the payload alone, not the header. A match shows the bytes agree
        // with it, not that the values are in range, so Parse still tests them.
        if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]))
        {
            error = $"replay: {name}: damaged (the checksum does not match)";
            return false;
        }
        try
        {
            run = Parse(body);
            return true;
        }
        catch (ReplayFormatException e)
        {
            error = $"replay: {name}: {e.Message}";
            return false;
        }
    }

    private static ReplayRun Parse(ReadOnlySpan<byte> body)
    {
        var r = new ReplaySpanReader(body);
        // An initializer runs its assignments in written order, so reordering these lines would
        // read the wrong bytes into each property.
        var run = new ReplayRun
        {
            Build = r.Text(),
            Scene = r.Text(),
            Mode = r.Text(),
            Level = r.I32(),
            Seed = r.I32(),
            RecordedAt = r.I64(),
            ScreenWidth = r.I32(),
            ScreenHeight = r.I32(),
        };
        if (SceneNames.LevelNumber(run.Scene) == 0 && run.Scene != SceneNames.Practice)
            throw new ReplayFormatException($"'{Printable(run.Scene)}' is not a level");
        if (run.Level is < 0 or > 10) throw new ReplayFormatException($"level {run.Level} is not 0 to 10");
        if (run.ScreenWidth is < 1 or > 16384 || run.ScreenHeight is < 1 or > 16384)
            throw new ReplayFormatException($"screen {run.ScreenWidth}x{run.ScreenHeight} is out of range");

        var s = run.Start;
        s.ClockTime = r.F64();
        s.RealTime = r.F64();
        s.FrameCount = r.I64();
        s.TimeScale = r.F32();
        s.FadeAlpha = r.F32();
        s.StationFlag = r.U8() != 0;
        s.CargoFlag = r.U8() != 0;
        run.LoadedBeforeFirstFrame = r.U8() != 0;
        if (!double.IsFinite(s.ClockTime) || !double.IsFinite(s.RealTime) || s.ClockTime < 0 || s.RealTime < 0 || s.FrameCount < 0 ||
            !float.IsFinite(s.TimeScale) || s.TimeScale < 0f || !(s.FadeAlpha is >= 0f and <= 1f))
            throw new ReplayFormatException("the clock at the start is out of range");
        int held = r.Count(r.U16(), MaxHeldKeys, "held keys");
        s.HeldKeys = new Key[held];
        for (int i = 0; i < held; i++) s.HeldKeys[i] = KeyOf(r.U16());

        byte outcome = r.U8();
        if (outcome is not ((byte)RunOutcome.Completed or (byte)RunOutcome.Failed))
            throw new ReplayFormatException($"outcome {outcome} is neither completed nor failed");
        var reason = r.Text();
        float timeLeft = r.F32();
        int endFrames = r.I32();
        if (!float.IsFinite(timeLeft) || timeLeft < 0f) throw new ReplayFormatException("the time left is out of range");
        run.End = new RunEnd((RunOutcome)outcome, reason, timeLeft, endFrames);

        int elements = r.Count(r.U16(), MaxElements, "UI elements");
        run.Elements = new string[elements];
        for (int i = 0; i < elements; i++) run.Elements[i] = r.Text();

        int frames = r.Count(r.U32(), MaxFrames, "frames");
        // The file holds the frame count twice, in the run's end and ahead of the time steps, and
        // the two must agree.
        if (frames != endFrames) throw new ReplayFormatException($"{frames} frames recorded but the run ended after {endFrames}");
        // every frame takes at least 6 bytes (its time step and its event count): a huge count with little data is caught here
        r.Need((long)frames * 6, "frames");
        run.Deltas = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float d = r.F32();
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // too; d < 0 || d > 1 would let it through.
            if (!(d is >= 0f and <= 1f)) throw new ReplayFormatException($"frame {i} lasts {d} s");
            run.Deltas[i] = d;
        }
        // Running totals: frame i owns the events from EventStart[i] up to, not including,
        // EventStart[i + 1]. Counts of 2, 0 and 3 give 0, 2, 2, 5; the extra entry closes the last
        // frame.
        run.EventStart = new int[frames + 1];
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            total += r.Count(r.U16(), MaxEventsPerFrame, $"events in frame {i}");
            run.EventStart[i + 1] = (int)total;
        }
        // An event takes at least 3 bytes, its kind and its code; pointer events add 8 for x and
        // y. The total is a long because the limits on frames and events multiply to about 4
        // billion, beyond an int.
        r.Need(total * 3, "events");
        run.Events = new TapeEvent[total];
        for (long i = 0; i < total; i++)
        {
            var kind = (TapeEventKind)r.U8();
            int code = r.U16();
            float x = 0f, y = 0f;
            switch (kind)
            {
                case TapeEventKind.KeyDown or TapeEventKind.KeyUp:
                    // Called only for its range check; the event keeps the plain number.
                    KeyOf(code);
                    break;
                case TapeEventKind.PointerDown or TapeEventKind.PointerUp:
                    x = r.F32();
                    y = r.F32();
                    if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ReplayFormatException($"event {i} points nowhere");
                    break;
                case TapeEventKind.Covered:
                    break;
                case TapeEventKind.Press or TapeEventKind.Release or TapeEventKind.ReleaseOutside:
                    // The code is an index into the Elements read above, so with no elements each
                    // of these events is refused.
                    if (code >= elements) throw new ReplayFormatException($"event {i} names UI element {code} of {elements}");
                    break;
                default:
                    // An unknown kind has an unknown size, so the next event could not be found.
                    throw new ReplayFormatException($"event {i} is of unknown kind {(byte)kind}");
            }
            run.Events[i] = new TapeEvent(kind, code, x, y);
        }

        int checkpoints = r.Count(r.U32(), frames / ReplayRun.CheckpointEvery + 1, "checkpoints");
        run.Checkpoints = new Checkpoint[checkpoints];
        int last = -1;
        for (int i = 0; i < checkpoints; i++)
        {
            int frame = r.I32();
            uint hash = r.U32();
            // Frames must strictly rise. Starting from -1 allows frame 0 first and refuses
            // negative frames; 0, 60, 60 fails at the third.
            if (frame <= last || frame >= frames) throw new ReplayFormatException($"checkpoint {i} is at frame {frame}, out of order");
            last = frame;
            run.Checkpoints[i] = new Checkpoint(frame, hash);
        }

        int poses = r.Count(r.U32(), frames + 1, "train poses");
        // Nine floats of 4 bytes: time, three for position, four for rotation, and distance.
        r.Need((long)poses * 36, "train poses");
        run.Poses = new PoseSample[poses];
        for (int i = 0; i < poses; i++)
        {
            float t = r.F32();
            var p = new Vector3(r.F32(), r.F32(), r.F32());
            var q = new Quaternion(r.F32(), r.F32(), r.F32(), r.F32());
            float dist = r.F32();
            // Summing tests several components at once, since a NaN or an infinity in one leaves
            // the sum non-finite.
            if (!float.IsFinite(t) || !float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W) || !float.IsFinite(dist))
                throw new ReplayFormatException($"train pose {i} is not a number");
            run.Poses[i] = new PoseSample(t, p, q, dist);
        }
        // TryParse has matched the payload's length to the file; this checks that the fields
        // account for all of it.
        if (!r.AtEnd) throw new ReplayFormatException($"{r.Left} bytes left over after the train poses");
        return run;
    }

    private static Key KeyOf(int code)
    {
        // PadRight serves as the highest code, so a key placed after it in the enum is refused
        // until this bound moves. Zero is refused as well.
        if (code <= 0 || code > (int)Key.PadRight) throw new ReplayFormatException($"key {code} is not one the game knows");
        return (Key)code;
    }

    /// <summary>A name from a file, safe to print on one line.</summary>
    internal static string Printable(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 40));
        foreach (var c in s)
        {
            // The mark is added only when a 41st character exists, so a 40-character name prints
            // whole.
            if (b.Length == 40) { b.Append('…'); break; }
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }
}
