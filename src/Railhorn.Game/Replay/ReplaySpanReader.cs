/*
 * Decodes a replay's bytes front to back with one cursor: the typed reads all go through Take,
 * which checks the bytes left, then advances. Being a mutable struct, it must be passed by ref, or
 * the callee advances only its own copy.
 */
using System.Buffers.Binary;
using System.Text;

namespace Railhorn.Game.Replay;

/// <summary>Reads little-endian values; running past the end is "truncated".</summary>
internal ref struct ReplaySpanReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    public ReplaySpanReader(ReadOnlySpan<byte> data) { _data = data; _at = 0; }

    public bool AtEnd => _at == _data.Length;
    public int Left => _data.Length - _at;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Compared with what is left, since _at + n could overflow.
        if (n > _data.Length - _at) throw new ReplayFormatException("truncated inside the data");
        var s = _data.Slice(_at, n);
        _at += n;
        return s;
    }

    /// <summary>
    /// Checks without advancing; the long lets a count times an item size exceed int range.
    /// </summary>
    public void Need(long bytes, string what)
    {
        if (bytes > _data.Length - _at) throw new ReplayFormatException($"truncated: the {what} need {bytes} bytes, {_data.Length - _at} are left");
    }

    /// <summary>
    /// The cast is lossless only while max fits an int.
    /// </summary>
    public int Count(long value, long max, string what)
    {
        if (value > max) throw new ReplayFormatException($"{value} {what} is more than {max}");
        return (int)value;
    }

    public byte U8() => Take(1)[0];
    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// The length prefix counts bytes, not characters: "é" is stored as 2, then two bytes, moving
    /// the cursor by 4.
    /// </summary>
    public string Text()
    {
        int n = U16();
        if (n > ReplayFile.MaxText) throw new ReplayFormatException($"a text of {n} bytes is longer than {ReplayFile.MaxText}");
        return Encoding.UTF8.GetString(Take(n));
    }
}
