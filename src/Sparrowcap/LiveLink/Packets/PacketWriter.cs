using System.Buffers.Binary;
using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.LiveLink.Packets;

/// <summary>Writes little-endian fields one after the other into a datagram's buffer.</summary>
public ref struct PacketWriter(Span<byte> buffer)
{
    private readonly Span<byte> buffer = buffer;

    /// <summary>Bytes written so far: the datagram's length.</summary>
    public int Length { get; private set; }

    public readonly ReadOnlySpan<byte> Written => buffer[..Length];

    public void U8(byte value) => buffer[Length++] = value;

    public void U16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(buffer[Length..], value);
        Length += 2;
    }

    public void U32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[Length..], value);
        Length += 4;
    }

    public void I32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer[Length..], value);
        Length += 4;
    }

    public void F32(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer[Length..], value);
        Length += 4;
    }

    public void F64(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[Length..], value);
        Length += 8;
    }

    public void Vector(Vector3 value)
    {
        F32(value.X);
        F32(value.Y);
        F32(value.Z);
    }

    /// <summary>Sixteen floats, row by row (e00, e01, … e33).</summary>
    public void Matrix(in Matrix4 m)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                F32(m[row, column]);
            }
        }
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer[Length..]);
        Length += bytes.Length;
    }

    /// <summary>A text of at most <paramref name="maxBytes"/> UTF-8 bytes (cut before a whole character), after its length in one byte.</summary>
    public void ShortText(string text, int maxBytes = byte.MaxValue)
    {
        int length = Utf8Prefix(text, Math.Min(maxBytes, byte.MaxValue), buffer[(Length + 1)..]);
        U8((byte)length);
        Length += length;
    }

    /// <summary>A text of at most <paramref name="maxBytes"/> UTF-8 bytes, after its length in two bytes.</summary>
    public void LongText(string text, int maxBytes)
    {
        int length = Utf8Prefix(text, Math.Min(maxBytes, ushort.MaxValue), buffer[(Length + 2)..]);
        U16((ushort)length);
        Length += length;
    }

    // The longest run of whole characters of the text that fits in maxBytes, encoded into the destination.
    private static int Utf8Prefix(string text, int maxBytes, Span<byte> destination)
    {
        int length = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int size = rune.Utf8SequenceLength;
            if (length + size > maxBytes)
            {
                break;
            }
            rune.EncodeToUtf8(destination[length..]);
            length += size;
        }
        return length;
    }
}
