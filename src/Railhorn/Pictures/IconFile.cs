using System.Buffers.Binary;

namespace Railhorn.Desktop.Pictures;

/// <summary>
/// A Windows .ico made of PNG pictures, one per size: the form Windows reads for every size since Vista, and
/// the one the build puts into railhorn.exe.
/// </summary>
public static class IconFile
{
    public static byte[] Write(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int header = 6, entry = 16;
        var file = new byte[header + entry * pictures.Count + pictures.Sum(p => p.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        int at = header + entry * pictures.Count;
        for (int i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), $"an icon is 1 to 256 pixels, not {size}");
            var e = span.Slice(header + entry * i, entry);
            e[0] = e[1] = (byte)(size & 0xFF); // 256 is written as 0
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)at);
            png.CopyTo(span[at..]);
            at += png.Length;
        }
        return file;
    }
}
