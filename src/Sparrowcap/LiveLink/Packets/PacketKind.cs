namespace Sparrowcap.LiveLink.Packets;

/// <summary>The kinds of live-link datagram (byte 5 of every one).</summary>
public enum PacketKind : byte
{
    Hello = 1,
    CameraFrame = 2,
    FaceFrame = 3,
    FaceMeshPart = 4,
    Markers = 5,

    /// <summary>A command from Blender to the app's control port.</summary>
    Command = 16,

    /// <summary>The app's answer to a command.</summary>
    Reply = 17,
}

/// <summary>Bits of the header's flags (bytes 6–7).</summary>
[Flags]
public enum PacketFlags : ushort
{
    None = 0,

    /// <summary>The frame belongs to a recording (its closing frame included).</summary>
    Recording = 1,

    /// <summary>The take's name follows the packet's fixed fields.</summary>
    TakeNameFollows = 2,
}
