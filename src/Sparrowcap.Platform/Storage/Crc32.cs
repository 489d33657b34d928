/*
 * Keeps a running checksum: Append folds bytes into the state through lookup tables shared by all
 * instances, and Value reads the result. Bytes must come in order, but how they are split into
 * calls does not matter.
 */
namespace Sparrowcap.Platform.Storage;

/// <summary>The CRC-32 of zip archives (IEEE polynomial, reflected), eight bytes at a time.</summary>
internal sealed class Crc32
{
    /// <summary>
    /// Eight tables of 256 end to end; entry slice * 256 + b is the effect of byte b followed by
    /// slice zero bytes.
    /// </summary>
    private static readonly uint[] m_Table = BuildTable();

    private uint state = 0xFFFFFFFF;

    /// <summary>
    /// Inverts a copy, so appending may go on after a read; with no bytes it is 0.
    /// </summary>
    public uint Value => ~state;

    public void Append(ReadOnlySpan<byte> data)
    {
        uint crc = state;
        var table = m_Table;
        while (data.Length >= 8)
        {
            uint low = crc ^ (uint)(data[0] | data[1] << 8 | data[2] << 16 | data[3] << 24);
            uint high = (uint)(data[4] | data[5] << 8 | data[6] << 16 | data[7] << 24);
            // The first byte has seven more after it and uses table 7, the last uses table 0.
            crc = table[7 * 256 + (low & 0xFF)] ^ table[6 * 256 + ((low >> 8) & 0xFF)] ^ table[5 * 256 + ((low >> 16) & 0xFF)] ^ table[4 * 256 + (low >> 24)]
                ^ table[3 * 256 + (high & 0xFF)] ^ table[2 * 256 + ((high >> 8) & 0xFF)] ^ table[256 + ((high >> 16) & 0xFF)] ^ table[high >> 24];
            data = data[8..];
        }
        foreach (byte b in data)
        {
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        state = crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[i] = c;
        }
        // Runs after the first table is complete, since each later slice looks up entries in it.
        for (int i = 0; i < 256; i++)
        {
            for (int slice = 1; slice < 8; slice++)
            {
                uint previous = table[(slice - 1) * 256 + i];
                table[slice * 256 + i] = table[previous & 0xFF] ^ (previous >> 8);
            }
        }
        return table;
    }
}
