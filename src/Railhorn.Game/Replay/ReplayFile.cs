using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;

namespace Railhorn.Game.Replay;

/// <summary>
/// The replay file (docs/replays.md): an 8-byte magic, a format version, the payload's length and its CRC-32,
/// then the payload, little-endian. Writing replaces the file atomically. Reading bounds every size and count
/// before it allocates, checks the version and the checksum, and names the file and the fault in one line;
/// nothing in a file is used as a path or a type.
/// </summary>
public static partial class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "RHREPLAY"u8;
    /// <summary>
    /// TryParse accepts exactly this number, so raising it makes files of the earlier format
    /// unreadable unless a branch for them is added.
    /// </summary>
    public const ushort FormatVersion = 1;
    public const string Extension = ".rhreplay";
    /// <summary>
    /// Magic at 0 (8 bytes), version at 8 (2), two bytes left zero at 10, payload length at 12 (4),
    /// CRC at 16 (4): 20 in all.
    /// </summary>
    public const int HeaderSize = 20;

    /// <summary>
    /// 64 × 1,048,576 = 67,108,864 bytes. TryRead applies it; TryParse takes whatever bytes it is
    /// given.
    /// </summary>
    public const long MaxFileBytes = 64L << 20;
    public const int MaxFrames = 1_000_000;
    /// <summary>
    /// This limit and the three below it bound values stored as ushort, so one raised above 65,535
    /// would also need a wider field.
    /// </summary>
    public const int MaxEventsPerFrame = 4096;
    public const int MaxElements = 1024;
    public const int MaxHeldKeys = 64;
    public const int MaxText = 256;

    // ---------------------------------------------------------------- writing

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it and renames it over.</summary>
    public static void Write(ReplayRun run, string path) => WriteBytes(ToBytes(run), path);

    /// <summary>The suffix of the temporary files a write makes beside its target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes a file's bytes whole or not at all (<see cref="WholeFile"/>).</summary>
    public static void WriteBytes(byte[] bytes, string path) => WriteBytes(bytes, path, null);

    /// <summary>As above; the temporary file has a name of its own, so two writes of one target never share it.</summary>
    internal static void WriteBytes(byte[] bytes, string path, Func<string, Stream>? createTemp)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        WholeFile.Write(path, temp, f => f.Write(bytes), createTemp);
    }

    /// <summary>
    /// Builds the payload first, because the header needs its length and checksum. Parse reads the
    /// fields back in just this order.
    /// </summary>
    public static byte[] ToBytes(ReplayRun run)
    {
        var payload = new MemoryStream();
        var w = new BinaryWriter(payload, Encoding.UTF8);
        Text(w, run.Build);
        Text(w, run.Scene);
        Text(w, run.Mode);
        w.Write(run.Level);
        w.Write(run.Seed);
        w.Write(run.RecordedAt);
        w.Write(run.ScreenWidth);
        w.Write(run.ScreenHeight);
        var s = run.Start;
        w.Write(s.ClockTime);
        w.Write(s.RealTime);
        w.Write(s.FrameCount);
        w.Write(s.TimeScale);
        w.Write(s.FadeAlpha);
        w.Write((byte)(s.StationFlag ? 1 : 0));
        w.Write((byte)(s.CargoFlag ? 1 : 0));
        w.Write((byte)(run.LoadedBeforeFirstFrame ? 1 : 0));
        w.Write((ushort)s.HeldKeys.Length);
        foreach (var k in s.HeldKeys) w.Write((ushort)k);
        w.Write((byte)run.End.Outcome);
        Text(w, run.End.Reason);
        w.Write(run.End.TimeLeft);
        w.Write(run.End.Frames);
        w.Write((ushort)run.Elements.Length);
        foreach (var e in run.Elements) Text(w, e);
        int frames = run.FrameCount;
        w.Write(frames);
        foreach (var d in run.Deltas) w.Write(d);
        // Stores counts instead of offsets: starts of 0, 2, 2, 5 are written as 2, 0, 3, and Parse
        // sums them back. EventStart therefore needs one entry more than there are frames.
        for (int i = 0; i < frames; i++) w.Write((ushort)(run.EventStart[i + 1] - run.EventStart[i]));
        for (int i = 0; i < run.EventStart[frames]; i++)
        {
            var e = run.Events[i];
            w.Write((byte)e.Kind);
            w.Write((ushort)e.Code);
            // Only pointer events carry coordinates, so they take 11 bytes and the others 3. The
            // reader decides by kind, so IsPointer must agree with its switch.
            if (e.IsPointer) { w.Write(e.X); w.Write(e.Y); }
        }
        w.Write(run.Checkpoints.Length);
        foreach (var c in run.Checkpoints) { w.Write(c.Frame); w.Write(c.Hash); }
        w.Write(run.Poses.Length);
        foreach (var p in run.Poses)
        {
            w.Write(p.Time);
            w.Write(p.Position.X); w.Write(p.Position.Y); w.Write(p.Position.Z);
            w.Write(p.Rotation.X); w.Write(p.Rotation.Y); w.Write(p.Rotation.Z); w.Write(p.Rotation.W);
            w.Write(p.Distance);
        }
        // Pushes what the writer may still hold into the stream before the array is taken.
        w.Flush();
        var body = payload.ToArray();

        var file = new byte[HeaderSize + body.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)body.Length);
        // The checksum covers the payload alone; the header fields are checked one by one in
        // TryParse.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), Crc32.Of(body));
        body.CopyTo(file, HeaderSize);
        return file;
    }

    /// <summary>
    /// Writes a ushort length and then the UTF-8 bytes. The limit counts bytes, not characters, and
    /// a longer text is cut so that the reader's same limit accepts it.
    /// </summary>
    private static void Text(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > MaxText) bytes = bytes[..MaxText];
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }
}
