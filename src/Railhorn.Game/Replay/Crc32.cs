/*
 * Folds each byte into a running checksum through a 256-entry table, built once, that replaces
 * eight single-bit steps.
 */
namespace Railhorn.Game.Replay;

/// <summary>The common CRC-32 (reflected, polynomial 0xEDB88320), for spotting flipped bytes in a file.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Empty input gives 0, since the all-ones start is inverted back.
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // The polynomial is mixed in only when a 1 bit shifts out, so entry 0 stays 0.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }
}
