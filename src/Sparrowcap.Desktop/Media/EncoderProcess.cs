using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// One running encoder: started from an argument list (never through a shell), fed on standard input, its error
/// output kept (the last lines) to say why it failed. Every process started here is reaped: it ends when its input is
/// closed, is killed when it does not, and is killed when this process exits while it still runs.
/// </summary>
public sealed class EncoderProcess : IDisposable
{
    private const int KeptErrorCharacters = 4000;

    private static readonly Lock m_Lock = new();
    private static readonly HashSet<EncoderProcess> m_Running = [];
    private static bool m_ExitHookInstalled;

    private readonly Process process;
    private readonly StringBuilder errorTail = new();
    private int disposed;

    private EncoderProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>The process id, known once started.</summary>
    public int Id { get; private set; }

    /// <summary>Encoders started and not yet reaped, in this process.</summary>
    public static int RunningCount
    {
        get
        {
            lock (m_Lock)
            {
                return m_Running.Count;
            }
        }
    }

    /// <summary>Whether the process has ended and been reaped (or was never started).</summary>
    public bool IsReaped
    {
        get
        {
            lock (m_Lock)
            {
                return !m_Running.Contains(this);
            }
        }
    }

    /// <summary>Where the images go; writes fail with <see cref="IOException"/> once the encoder has stopped.</summary>
    public Stream Input => process.StandardInput.BaseStream;

    public bool HasExited => process.HasExited;

    /// <summary>The last lines the encoder wrote to its error output.</summary>
    public string ErrorOutput
    {
        get
        {
            lock (errorTail)
            {
                return errorTail.ToString().Trim();
            }
        }
    }

    /// <exception cref="Win32Exception">The program could not be started.</exception>
    public static EncoderProcess Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        InstallExitHook();
        var process = new Process { StartInfo = info };
        var encoder = new EncoderProcess(process);
        process.ErrorDataReceived += (_, e) => encoder.KeepError(e.Data);
        process.OutputDataReceived += (_, _) => { };
        lock (m_Lock)
        {
            process.Start();
            encoder.Id = process.Id;
            m_Running.Add(encoder);
        }
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return encoder;
    }

    /// <summary>
    /// Closes the input and waits for the encoder to end; kills it if it has not ended within
    /// <paramref name="timeout"/>. Returns its exit code (null when it had to be killed).
    /// </summary>
    public int? CloseAndWait(TimeSpan timeout)
    {
        try
        {
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The encoder already stopped reading; waiting below reaps it.
        }
        bool ended = process.WaitForExit(timeout);
        if (!ended)
        {
            Kill();
            return null;
        }
        // The parameterless wait also lets the error output reader drain.
        process.WaitForExit();
        Forget();
        return process.ExitCode;
    }

    /// <summary>Ends the encoder at once and reaps it.</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended meanwhile.
        }
        Forget();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }
        Kill();
        process.Dispose();
    }

    private void KeepError(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (errorTail)
        {
            errorTail.AppendLine(line);
            if (errorTail.Length > KeptErrorCharacters)
            {
                errorTail.Remove(0, errorTail.Length - KeptErrorCharacters);
            }
        }
    }

    private void Forget()
    {
        lock (m_Lock)
        {
            m_Running.Remove(this);
        }
    }

    /// <summary>However this process ends (a second Ctrl+C, an unhandled error), no encoder outlives it.</summary>
    private static void InstallExitHook()
    {
        lock (m_Lock)
        {
            if (m_ExitHookInstalled)
            {
                return;
            }
            m_ExitHookInstalled = true;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => KillAll();
    }

    /// <summary>Ends every encoder still running (this process is ending).</summary>
    public static void KillAll()
    {
        EncoderProcess[] running;
        lock (m_Lock)
        {
            running = [.. m_Running];
        }
        foreach (var encoder in running)
        {
            encoder.Kill();
        }
    }
}
