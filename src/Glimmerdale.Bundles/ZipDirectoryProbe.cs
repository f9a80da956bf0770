using System.Buffers.Binary;

namespace Glimmerdale.Bundles;

/// <summary>
/// Reads the entry count from a zip's end record before the archive is parsed, so an archive announcing millions
/// of entries is refused without building its directory in memory.
/// </summary>
internal static class ZipDirectoryProbe
{
    private const uint EndOfDirectory = 0x06054b50;
    private const uint Zip64Locator = 0x07064b50;
    private const uint Zip64EndOfDirectory = 0x06064b50;

    /// <summary>The number of entries the archive declares, or null when no end record is found.</summary>
    public static long? DeclaredEntries(ReadOnlySpan<byte> zip)
    {
        // The end record is 22 bytes plus a comment of at most 65535 bytes.
        var lowest = Math.Max(0, zip.Length - 22 - 0xFFFF);
        for (var i = zip.Length - 22; i >= lowest; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip[i..]) != EndOfDirectory) continue;
            long count = BinaryPrimitives.ReadUInt16LittleEndian(zip[(i + 10)..]);
            if (count == 0xFFFF && i >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(zip[(i - 20)..]) == Zip64Locator)
            {
                var offset = BinaryPrimitives.ReadUInt64LittleEndian(zip[(i - 20 + 8)..]);
                if (offset <= (ulong)(zip.Length - 56) && BinaryPrimitives.ReadUInt32LittleEndian(zip[(int)offset..]) == Zip64EndOfDirectory)
                {
                    var big = BinaryPrimitives.ReadUInt64LittleEndian(zip[((int)offset + 32)..]);
                    count = big > long.MaxValue ? long.MaxValue : (long)big;
                }
            }
            return count;
        }
        return null;
    }
}
