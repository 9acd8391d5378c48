/*
 * Folds data into the checksum one byte at a time, using a 256-entry table built once and then
 * only read.
 */
namespace Herdlands.Engine.Bundles;

/// <summary>The zip checksum (CRC-32, polynomial 0xEDB88320), to catch entries damaged in transfer.</summary>
internal static class Crc32
{
    static readonly uint[] table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Entry 128 shifts down to 1 in seven rounds; the eighth turns it into 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        // Inverts again after the all-ones start, so empty input gives 0.
        return c ^ 0xFFFFFFFFu;
    }
}
