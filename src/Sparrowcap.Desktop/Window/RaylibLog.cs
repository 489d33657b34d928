using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Routes Raylib's own messages into the developer log instead of stdout: everything while the window starts (driver,
/// OpenGL version), afterwards warnings and errors only (Raylib reports every texture and mesh upload).
/// </summary>
public static unsafe class RaylibLog
{
    private static DeveloperLog? m_Target;

    public static void Attach(DeveloperLog log)
    {
        m_Target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The window is up: from now on only warnings and errors.</summary>
    public static void StartupFinished() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public static void Detach() => m_Target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (m_Target is not { } log)
            {
                return;
            }
            string message = "Raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Information,
            };
            log.Write(kind, message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost log line is the lesser harm.
        }
    }
}
