/*
 * Counts left-button presses by talking to Xlib directly through P/Invoke. The constructor opens a
 * connection, checks for the input extension and subscribes to raw presses on the root window, so
 * the presses counted come from the whole desktop, not just this window. WindowHost calls
 * TakePresses once per frame, which drains the queued events without waiting, and it drops the
 * count itself when the window lacks focus or the cursor. The private structs mirror Xlib's native
 * layouts, so their field order and types must not change.
 */
using System.Runtime.InteropServices;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, one by one. The window library only keeps
/// the button's state at each frame, so a click whose press and release arrive between two frames (a touchpad tap,
/// a scripted click) leaves no trace there; this capture still sees the press. It listens to the X input extension's
/// raw button events on its own connection; where there is no X display or no such extension it counts nothing.
/// </summary>
public sealed unsafe class X11ClickCapture : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;

    /// <summary>
    /// Zero means capture is off: TakePresses then returns 0 and Close does nothing.
    /// </summary>
    private nint display;
    /// <summary>
    /// The server assigns this number at run time; TakePresses compares it to tell the input
    /// extension's events from those of other extensions.
    /// </summary>
    private readonly int opcode;

    public X11ClickCapture(DeveloperLog log)
    {
        try
        {
            // A null name makes Xlib use the DISPLAY environment variable.
            display = XOpenDisplay(0);
            if (display == 0)
            {
                return;
            }
            int major = 2, minor = 0;
            // The version query runs only if the extension exists, and announces version 2.0
            // before any event is selected; its success value is 0.
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                log.Info("The X input extension is missing: clicks shorter than a frame may be missed");
                Close();
                return;
            }
            byte* bits = stackalloc byte[4];
            // One bit per event type: 15 >> 3 = 1 and 15 & 7 = 7, so the top bit of the second
            // byte is set.
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; flushing starts the subscription now instead of at the first
            // TakePresses.
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"No X input library ({e.Message}): clicks shorter than a frame may be missed");
            display = 0;
        }
    }

    /// <summary>Left-button presses reported since the last call.</summary>
    public int TakePresses()
    {
        if (display == 0)
        {
            return 0;
        }
        int presses = 0;
        XEvent raw;
        // XNextEvent blocks on an empty queue, which would freeze the frame, so XPending is asked
        // first.
        while (XPending(display) > 0)
        {
            XNextEvent(display, &raw);
            var cookie = (XGenericEventCookie*)&raw;
            // The payload is fetched last, only for this extension's events; when that returns 0
            // there is nothing to free.
            if (cookie->Event.Type != GenericEvent || cookie->Event.Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }
            if (cookie->Event.EvType == XIRawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
            {
                presses++;
            }
            // Fetched payloads are released whichever button or event they held.
            XFreeEventData(display, cookie);
        }
        return presses;
    }

    public void Dispose() => Close();

    /// <summary>
    /// Zeroing the handle makes a second call harmless, for instance Dispose after the constructor
    /// has already closed it.
    /// </summary>
    private void Close()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>
    /// XNextEvent writes a whole native event, which is 24 longs, or 192 bytes with 8-byte longs; a
    /// smaller struct would let it overwrite the stack.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    /// <summary>The start every extension event shares.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int Type;
        /// <summary>
        /// A C unsigned long, hence pointer-sized on Linux.
        /// </summary>
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent Event;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Only the leading fields of the native struct, which is enough because it is read through
    /// Xlib's pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEvent Event;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, XEvent* e);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
