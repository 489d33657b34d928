using System.Buffers.Binary;

namespace Sparrowcap.LiveLink.Packets;

/// <summary>What Blender may ask of the app on its control port.</summary>
public enum ControlCommand : byte
{
    StartRecording = 1,
    StopRecording = 2,
    Ping = 3,
}

/// <summary>How the app answered a command.</summary>
public enum ControlResult : byte
{
    Done = 0,

    /// <summary>The record button refused (a recording cannot start here, now).</summary>
    Refused = 1,

    /// <summary>Nothing to do: already recording, or not recording.</summary>
    AlreadySo = 2,
}

/// <summary>
/// A command is exactly 32 bytes: a header of kind 16 (its sequence, time and frame are the sender's own), the
/// command, three zero bytes and a request number that the reply repeats. The reply has the same layout (kind 17)
/// with the result and whether the app records now in bytes 25 and 26.
/// </summary>
public static class ControlPacket
{
    public const int Size = 32;

    /// <summary>The command in <paramref name="datagram"/>, or null when it is anything but a well-formed command.</summary>
    public static (ControlCommand Command, uint Request)? ReadCommand(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length != Size || PacketHeader.Read(datagram) is not { Kind: PacketKind.Command })
        {
            return null;
        }
        var command = (ControlCommand)datagram[24];
        if (command is not (ControlCommand.StartRecording or ControlCommand.StopRecording or ControlCommand.Ping)
            || datagram[25] != 0 || datagram[26] != 0 || datagram[27] != 0)
        {
            return null;
        }
        return (command, BinaryPrimitives.ReadUInt32LittleEndian(datagram[28..]));
    }

    public static int WriteReply(Span<byte> buffer, PacketHeader header, ControlCommand command, ControlResult result, bool recording, uint request) =>
        Write(buffer, header with { Kind = PacketKind.Reply }, (byte)command, (byte)result, recording ? (byte)1 : (byte)0, request);

    private static int Write(Span<byte> buffer, PacketHeader header, byte command, byte result, byte recording, uint request)
    {
        var writer = new PacketWriter(buffer);
        header.WriteTo(ref writer);
        writer.U8(command);
        writer.U8(result);
        writer.U8(recording);
        writer.U8(0);
        writer.U32(request);
        return writer.Length;
    }
}
