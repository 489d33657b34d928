using System.Runtime.InteropServices;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// OpenGL calls the window library does not offer, looked up in the system's OpenGL library, which serves the
/// window's context. Call them only on the thread whose context is current.
/// </summary>
internal static unsafe class OpenGlLibrary
{
    private static delegate* unmanaged<byte*, nint> m_GetProcAddress;
    private static delegate* unmanaged<void> m_Flush;

    /// <summary>The address of an OpenGL call.</summary>
    /// <exception cref="InvalidOperationException">The OpenGL library or the call is missing.</exception>
    public static nint Entry(string name)
    {
        if (m_GetProcAddress is null)
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out nint library) && !NativeLibrary.TryLoad("libGL.so", out library))
            {
                throw new InvalidOperationException("the OpenGL library (libGL.so.1) cannot be loaded");
            }
            m_GetProcAddress = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "glXGetProcAddressARB");
        }
        nint address;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            address = m_GetProcAddress(text);
        }
        return address != 0 ? address : throw new InvalidOperationException($"the OpenGL call {name} is missing");
    }

    /// <summary>
    /// Hands what was drawn so far to the graphics driver without waiting, so that a software rasteriser starts
    /// filling pixels while the frame's remaining drawing is still being issued.
    /// </summary>
    public static void Flush()
    {
        if (m_Flush is null)
        {
            m_Flush = (delegate* unmanaged<void>)Entry("glFlush");
        }
        m_Flush();
    }
}
