using Sparrowcap.Desktop.Rendering;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// The OpenGL calls for reading pixels back without waiting for them: pixel-pack buffers and fences, from the system's
/// OpenGL library. Call only on the thread whose OpenGL context is current.
/// </summary>
internal sealed unsafe class GlPixelPack
{
    public const uint PixelPackBuffer = 0x88EB;
    private const uint StreamRead = 0x88E1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint MapReadBit = 0x0001;
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint SyncFlushCommandsBit = 0x0001;
    private const uint AlreadySignaled = 0x911A;
    private const uint ConditionSatisfied = 0x911C;

    private static GlPixelPack? m_Loaded;

    private readonly delegate* unmanaged<int, uint*, void> genBuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteBuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindBuffer;
    private readonly delegate* unmanaged<uint, nint, void*, uint, void> bufferData;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private readonly delegate* unmanaged<uint, nint, nint, uint, void*> mapBufferRange;
    private readonly delegate* unmanaged<uint, byte> unmapBuffer;
    private readonly delegate* unmanaged<uint, uint, nint> fenceSync;
    private readonly delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync;
    private readonly delegate* unmanaged<nint, void> deleteSync;

    private GlPixelPack(Func<string, nint> entry)
    {
        genBuffers = (delegate* unmanaged<int, uint*, void>)entry("glGenBuffers");
        deleteBuffers = (delegate* unmanaged<int, uint*, void>)entry("glDeleteBuffers");
        bindBuffer = (delegate* unmanaged<uint, uint, void>)entry("glBindBuffer");
        bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)entry("glBufferData");
        readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)entry("glReadPixels");
        mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)entry("glMapBufferRange");
        unmapBuffer = (delegate* unmanaged<uint, byte>)entry("glUnmapBuffer");
        fenceSync = (delegate* unmanaged<uint, uint, nint>)entry("glFenceSync");
        clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)entry("glClientWaitSync");
        deleteSync = (delegate* unmanaged<nint, void>)entry("glDeleteSync");
    }

    /// <exception cref="InvalidOperationException">The OpenGL library or one of its calls is missing.</exception>
    public static GlPixelPack Load() => m_Loaded ??= new GlPixelPack(OpenGlLibrary.Entry);

    public uint CreateBuffer(int bytes)
    {
        uint id;
        genBuffers(1, &id);
        bindBuffer(PixelPackBuffer, id);
        bufferData(PixelPackBuffer, bytes, null, StreamRead);
        bindBuffer(PixelPackBuffer, 0);
        return id;
    }

    public void DeleteBuffer(uint id) => deleteBuffers(1, &id);

    /// <summary>Starts copying the bound framebuffer's pixels into <paramref name="buffer"/>; returns a fence that signals when done.</summary>
    public nint ReadInto(uint buffer, int width, int height)
    {
        bindBuffer(PixelPackBuffer, buffer);
        readPixels(0, 0, width, height, Rgba, UnsignedByte, null);
        bindBuffer(PixelPackBuffer, 0);
        return fenceSync(SyncGpuCommandsComplete, 0);
    }

    /// <summary>Whether the copy behind <paramref name="fence"/> is done, without waiting.</summary>
    public bool IsDone(nint fence)
    {
        uint status = clientWaitSync(fence, SyncFlushCommandsBit, 0);
        return status is AlreadySignaled or ConditionSatisfied;
    }

    public void DeleteFence(nint fence) => deleteSync(fence);

    /// <summary>Maps the buffer's pixels for reading (waiting for the copy if it is not done), hands them on, unmaps.</summary>
    public void Read(uint buffer, int bytes, ReadOnlySpanAction<byte> use)
    {
        bindBuffer(PixelPackBuffer, buffer);
        try
        {
            void* data = mapBufferRange(PixelPackBuffer, 0, bytes, MapReadBit);
            if (data is null)
            {
                throw new InvalidOperationException("a read-back buffer could not be mapped");
            }
            try
            {
                use(new ReadOnlySpan<byte>(data, bytes));
            }
            finally
            {
                unmapBuffer(PixelPackBuffer);
            }
        }
        finally
        {
            bindBuffer(PixelPackBuffer, 0);
        }
    }
}

/// <summary>A use of pixels that are valid only during the call.</summary>
internal delegate void ReadOnlySpanAction<T>(ReadOnlySpan<T> span);
