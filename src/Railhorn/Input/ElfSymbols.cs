/*
 * Loads the whole file into memory and walks its section headers to each full symbol table, whose
 * linked section holds the names. Symbols with a wanted name have their value kept. A header that
 * fails a check ends the search with whatever was found so far, so a caller must expect names to
 * be missing. Values are as the file stores them, with no load address added.
 */
using System.Buffers.Binary;
using System.Text;

namespace Railhorn.Desktop.Input;

/// <summary>
/// Reads the addresses of named symbols from a 64-bit little-endian ELF file's full symbol table, the local
/// ones included, which the dynamic table leaves out.
/// </summary>
public static class ElfSymbols
{
    /// <summary>
    /// The section type of the full table; the dynamic table has type 11, so the loop passes it
    /// over.
    /// </summary>
    private const uint SymbolTable = 2;

    /// <summary>The names found, with their values; an unreadable or foreign file gives none.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        var f = file.AsSpan();
        // ELF, 64-bit, little-endian
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)f.Length) return found;
        for (int i = 0; i < shnum; i++)
        {
            var sh = f.Slice((int)shoff + i * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            // The link is the section index of the names, and a 64-bit symbol entry takes 24
            // bytes.
            if (link >= shnum || entsize < 24 || off + size > (ulong)f.Length) return found;
            var strh = f.Slice((int)shoff + (int)link * shentsize, 64);
            ulong stroff = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]);
            ulong strsize = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]);
            if (stroff + strsize > (ulong)f.Length) return found;
            var strings = f.Slice((int)stroff, (int)strsize);
            // Steps by the file's own entry size: 72 bytes of 24 each give entries at 0, 24 and
            // 48, and a partial last entry is not read.
            for (ulong s = 0; s + entsize <= size; s += entsize)
            {
                var sym = f.Slice((int)(off + s), 24);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                // 0 means an unnamed symbol, -1 a name with no terminator.
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                // A name that occurs twice keeps the later symbol's value.
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
