using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Sparrowcap.Platform.Storage;

/// <summary>
/// Writes a standard zip archive to a seekable stream, deflating each file in blocks on several threads at once:
/// every block ends on a byte boundary (a sync flush), so the blocks joined make one ordinary deflate stream that
/// any unzip reads. Each block is compressed after the last 32 KB of the one before it, whose output is dropped:
/// the block may then refer back into them as one deflate stream would, so the boundaries cost next to nothing.
/// How an entry is compressed follows from its name (<see cref="EntryCompression"/>). Sizes beyond 4 GB and more
/// than 65,535 entries get the zip64 records.
/// </summary>
internal sealed class ZipStreamWriter(Stream output)
{
    /// <summary>Input per deflate block, compressed on a thread of its own.</summary>
    private const int BlockSize = 1 << 20;

    /// <summary>The window deflate refers back into: what a block is compressed after.</summary>
    private const int Window = 32 * 1024;

    private const uint LocalHeaderSignature = 0x04034b50;
    private const uint CentralHeaderSignature = 0x02014b50;
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const ushort Utf8Names = 0x0800;
    private const ushort Deflated = 8;
    private const ushort Stored = 0;
    private const ushort MadeByUnix = (3 << 8) | 45;
    private const uint Max32 = 0xFFFFFFFF;

    // The final, empty deflate block (fixed codes, end of block): closes the joined stream.
    private static readonly byte[] m_FinalBlock = [0x03, 0x00];

    private readonly List<Entry> entries = [];
    private readonly int parallelism = System.Math.Max(1, Environment.ProcessorCount - 1);

    public void AddDirectory(string name, DateTime time)
    {
        long offset = output.Position;
        var entry = new Entry(name.EndsWith('/') ? name : name + "/", time, offset, Stored, IsDirectory: true, Zip64: false);
        WriteLocalHeader(entry);
        entries.Add(entry);
    }

    /// <param name="read">Told the number of bytes read after each block.</param>
    public void AddFile(string name, DateTime time, Stream source, long length, Action<int>? read)
    {
        var compression = EntryCompression.For(name);
        // Deflate can grow incompressible data a little: keep a margin below the 32-bit limits.
        bool zip64 = length >= 0xF0000000L;
        var entry = new Entry(name, time, output.Position, compression.Stores ? Stored : Deflated, IsDirectory: false, zip64);
        WriteLocalHeader(entry);
        long dataStart = output.Position;
        var crc = new Crc32();
        long total = 0;
        var inFlight = new Queue<Task<byte[]>>();
        ReadOnlyMemory<byte> previous = ReadOnlyMemory<byte>.Empty;
        while (true)
        {
            var block = new byte[BlockSize];
            int filled = Fill(source, block);
            if (filled == 0)
            {
                break;
            }
            var chunk = block.AsMemory(0, filled);
            crc.Append(chunk.Span);
            total += filled;
            if (compression.Stores)
            {
                output.Write(chunk.Span);
            }
            else
            {
                var before = previous.Length > Window ? previous[^Window..] : previous;
                inFlight.Enqueue(Task.Run(() => Deflate(before, chunk, compression.Options)));
                previous = chunk;
            }
            read?.Invoke(filled);
            if (inFlight.Count >= parallelism)
            {
                output.Write(inFlight.Dequeue().GetAwaiter().GetResult());
            }
        }
        while (inFlight.Count > 0)
        {
            output.Write(inFlight.Dequeue().GetAwaiter().GetResult());
        }
        if (!compression.Stores)
        {
            output.Write(m_FinalBlock);
        }
        entry.Crc = crc.Value;
        entry.Size = total;
        entry.CompressedSize = output.Position - dataStart;
        if (!zip64 && (entry.Size >= Max32 || entry.CompressedSize >= Max32))
        {
            throw new IOException($"{name} grew past 4 GB while it was packed.");
        }
        PatchLocalHeader(entry);
        entries.Add(entry);
    }

    /// <summary>Writes the central directory and the end records; the archive is complete after this.</summary>
    public void Finish()
    {
        long directoryStart = output.Position;
        foreach (var entry in entries)
        {
            WriteCentralHeader(entry);
        }
        long directorySize = output.Position - directoryStart;
        bool zip64 = entries.Count >= 0xFFFF || directoryStart >= Max32 || directorySize >= Max32;
        if (zip64)
        {
            long zip64End = output.Position;
            Span<byte> record = stackalloc byte[56];
            BinaryPrimitives.WriteUInt32LittleEndian(record, Zip64EndSignature);
            BinaryPrimitives.WriteUInt64LittleEndian(record[4..], 44);
            BinaryPrimitives.WriteUInt16LittleEndian(record[12..], MadeByUnix);
            BinaryPrimitives.WriteUInt16LittleEndian(record[14..], 45);
            BinaryPrimitives.WriteUInt64LittleEndian(record[24..], (ulong)entries.Count);
            BinaryPrimitives.WriteUInt64LittleEndian(record[32..], (ulong)entries.Count);
            BinaryPrimitives.WriteUInt64LittleEndian(record[40..], (ulong)directorySize);
            BinaryPrimitives.WriteUInt64LittleEndian(record[48..], (ulong)directoryStart);
            output.Write(record);
            Span<byte> locator = stackalloc byte[20];
            BinaryPrimitives.WriteUInt32LittleEndian(locator, Zip64LocatorSignature);
            BinaryPrimitives.WriteUInt64LittleEndian(locator[8..], (ulong)zip64End);
            BinaryPrimitives.WriteUInt32LittleEndian(locator[16..], 1);
            output.Write(locator);
        }
        Span<byte> end = stackalloc byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, EndSignature);
        ushort count = zip64 ? (ushort)0xFFFF : (ushort)entries.Count;
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], zip64 ? Max32 : (uint)directorySize);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], zip64 ? Max32 : (uint)directoryStart);
        output.Write(end);
        output.Flush();
    }

    private static int Fill(Stream source, byte[] block)
    {
        int filled = 0;
        int read;
        while (filled < block.Length && (read = source.Read(block, filled, block.Length - filled)) > 0)
        {
            filled += read;
        }
        return filled;
    }

    // One block as raw deflate ending in a sync flush, without a final block. The text before it (the end of the
    // previous block) is compressed first and its output dropped at a sync flush: what is left starts a new deflate
    // block on a byte boundary and may refer back into that text, which the reader has just decompressed.
    private static byte[] Deflate(ReadOnlyMemory<byte> before, ReadOnlyMemory<byte> block, ZLibCompressionOptions options)
    {
        var compressed = new MemoryStream(block.Length / 3 + 64);
        using var deflate = new DeflateStream(compressed, options, leaveOpen: true);
        long skip = 0;
        if (!before.IsEmpty)
        {
            deflate.Write(before.Span);
            deflate.Flush();
            skip = compressed.Length;
        }
        deflate.Write(block.Span);
        deflate.Flush();
        return compressed.GetBuffer().AsSpan((int)skip, (int)(compressed.Length - skip)).ToArray();
    }

    private void WriteLocalHeader(Entry entry)
    {
        byte[] name = Encoding.UTF8.GetBytes(entry.Name);
        int extra = entry.Zip64 ? 20 : 0;
        var header = new byte[30 + name.Length + extra];
        BinaryPrimitives.WriteUInt32LittleEndian(header, LocalHeaderSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), entry.Zip64 ? (ushort)45 : (ushort)20);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(6), Utf8Names);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), entry.Method);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(10), DosTime(entry.Time));
        if (entry.Zip64)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(18), Max32);
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(22), Max32);
        }
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(26), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(28), (ushort)extra);
        name.CopyTo(header, 30);
        if (entry.Zip64)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(30 + name.Length), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32 + name.Length), 16);
        }
        output.Write(header);
        entry.NameLength = name.Length;
    }

    // The CRC and sizes are known only once the data is written: put them into the header written before it.
    private void PatchLocalHeader(Entry entry)
    {
        long end = output.Position;
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, entry.Crc);
        output.Position = entry.Offset + 14;
        output.Write(crc);
        if (entry.Zip64)
        {
            Span<byte> sizes = stackalloc byte[16];
            BinaryPrimitives.WriteUInt64LittleEndian(sizes, (ulong)entry.Size);
            BinaryPrimitives.WriteUInt64LittleEndian(sizes[8..], (ulong)entry.CompressedSize);
            output.Position = entry.Offset + 30 + entry.NameLength + 4;
            output.Write(sizes);
        }
        else
        {
            Span<byte> sizes = stackalloc byte[8];
            BinaryPrimitives.WriteUInt32LittleEndian(sizes, (uint)entry.CompressedSize);
            BinaryPrimitives.WriteUInt32LittleEndian(sizes[4..], (uint)entry.Size);
            output.Write(sizes);
        }
        output.Position = end;
    }

    private void WriteCentralHeader(Entry entry)
    {
        byte[] name = Encoding.UTF8.GetBytes(entry.Name);
        bool bigSize = entry.Size >= Max32 || entry.CompressedSize >= Max32;
        bool bigOffset = entry.Offset >= Max32;
        int extraData = (bigSize ? 16 : 0) + (bigOffset ? 8 : 0);
        int extra = extraData == 0 ? 0 : 4 + extraData;
        var header = new byte[46 + name.Length + extra];
        BinaryPrimitives.WriteUInt32LittleEndian(header, CentralHeaderSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), MadeByUnix);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(6), extra > 0 || entry.Zip64 ? (ushort)45 : (ushort)20);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), Utf8Names);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(10), entry.Method);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), DosTime(entry.Time));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), entry.Crc);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), bigSize ? Max32 : (uint)entry.CompressedSize);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(24), bigSize ? Max32 : (uint)entry.Size);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(28), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(30), (ushort)extra);
        // Unix permissions in the high half, the owner's only as on disk: rw------- files, rwx------ folders (plus the
        // DOS folder flag), so that unpacking keeps a recording private.
        uint attributes = entry.IsDirectory ? (0x41C0u << 16) | 0x10 : 0x8180u << 16;
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(38), attributes);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(42), bigOffset ? Max32 : (uint)entry.Offset);
        name.CopyTo(header, 46);
        if (extra > 0)
        {
            var field = header.AsSpan(46 + name.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(field, 1);
            BinaryPrimitives.WriteUInt16LittleEndian(field[2..], (ushort)extraData);
            int at = 4;
            if (bigSize)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(field[at..], (ulong)entry.Size);
                BinaryPrimitives.WriteUInt64LittleEndian(field[(at + 8)..], (ulong)entry.CompressedSize);
                at += 16;
            }
            if (bigOffset)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(field[at..], (ulong)entry.Offset);
            }
        }
        output.Write(header);
    }

    // Date and time in the DOS form zip uses: 1980 to 2107, two-second steps.
    private static uint DosTime(DateTime time)
    {
        int year = System.Math.Clamp(time.Year, 1980, 2107);
        uint date = (uint)(((year - 1980) << 9) | (time.Month << 5) | time.Day);
        uint clock = (uint)((time.Hour << 11) | (time.Minute << 5) | (time.Second / 2));
        return (date << 16) | clock;
    }

    private sealed record Entry(string Name, DateTime Time, long Offset, ushort Method, bool IsDirectory, bool Zip64)
    {
        public uint Crc { get; set; }

        public long Size { get; set; }

        public long CompressedSize { get; set; }

        public int NameLength { get; set; }
    }
}
