using Sparrowcap.App;
using Sparrowcap.Desktop.Cli;

namespace Sparrowcap.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return new SparrowcapCommand(AppScriptCommands.CreateRegistry()).Invoke(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            // The last line of defence: one clear line, never a stack trace.
            Console.Error.WriteLine($"sparrowcap: unexpected error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }
}
