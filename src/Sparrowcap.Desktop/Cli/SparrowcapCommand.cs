/*
 * Turns the command line into an AppOptions and starts the app with it. The constructor builds the
 * whole command tree: the option fields, one option per declared developer option, the validators,
 * the validate subcommand and the extended help. Invoke parses the arguments against that tree and
 * either prints the errors or runs the selected action. For a plain run, that action passes the
 * parse result through ToAppOptions to AppLauncher. The option objects are the shared state:
 * values are looked up by the instance that was registered, so fields and tree must hold the same
 * objects.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Sparrowcap.App;
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.LiveLink;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Desktop.Cli;

/// <summary>The command line of the executable: its options, the help that lists the script commands, and the run.</summary>
internal sealed class SparrowcapCommand
{
    private readonly Option<string?> dataDir = new("--data-dir") { HelpName = "D", Description = "Folder of the recordings [default: $XDG_DATA_HOME/sparrowcap]" };
    private readonly Option<string?> configDir = new("--config-dir") { HelpName = "C", Description = "Folder of the preferences [default: $XDG_CONFIG_HOME/sparrowcap]" };
    private readonly Option<string?> exportDir = new("--export-dir") { HelpName = "E", Description = "Folder that shared archives are saved in [default: $XDG_DOWNLOAD_DIR/sparrowcap, else ~/Downloads/sparrowcap]" };
    /// <summary>
    /// The minimum int.MinValue lets every int through, negative ones included.
    /// </summary>
    private readonly Option<int?> seed = new("--seed") { HelpName = "N", Description = "Seed of the random generator, to repeat a run [default: a new one each run, logged]", CustomParser = r => ParseInt(r, int.MinValue) };
    private readonly Option<bool> verbose = new("--verbose") { Description = "Copy the developer log to standard error" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, on a fixed step per frame: 1 / the AR camera's frame rate in the tracking scenes (1/30 s by default), else 1/60 s" };
    private readonly Option<string?> script = new("--script") { HelpName = "FILE", Description = "Run a session script and exit when it ends (exit code 0, or FILE:LINE: message and 1)" };
    /// <summary>
    /// Nullable, so that leaving the option out (null) stays distinct from a given 0.
    /// </summary>
    private readonly Option<int?> frames = new("--frames") { HelpName = "N", Description = "Quit after N frames (smoke runs)", CustomParser = r => ParseInt(r, 0) };
    private readonly Option<string?> startScene = new("--start-scene") { HelpName = "NAME", Description = "Scene to open at start, for developers" };
    private readonly Option<string?> liveLink = new("--live-link") { HelpName = "HOST:PORT", Description = "Send the tracking to Blender at HOST:PORT in this run (the control channel listens on 127.0.0.1, PORT+1) [default: the settings; off]" };
    /// <summary>
    /// Filled by the constructor and read by ToAppOptions, which needs both halves: the option to
    /// look up the value, the declaration for the name to store it under.
    /// </summary>
    private readonly List<(DeveloperOption Declared, Option Option)> developerOptions = [];

    public SparrowcapCommand(ScriptCommandRegistry scriptCommands)
    {
        Root = new RootCommand("sparrowcap records augmented-reality tracking data for Blender.");
        // An option field left out of this array is not added to the root command, so the parser
        // would not accept it.
        Option[] fixedOptions = [dataDir, configDir, exportDir, seed, verbose, headless, script, frames, startScene, liveLink];
        foreach (var folder in new[] { dataDir, configDir, exportDir })
        {
            folder.Validators.Add(r =>
            {
                // An absent option yields null, which does not match the pattern and passes; only
                // a given text that is empty or all whitespace is refused.
                if (r.GetValueOrDefault<string?>() is { } given && given.Trim().Length == 0)
                {
                    r.AddError($"{r.Option.Name} needs a folder, not an empty text (leave the option out for the default)");
                }
            });
        }
        liveLink.Validators.Add(r =>
        {
            // The parsed target is discarded here, as only the error matters; ToAppOptions hands
            // on the text as typed.
            if (r.GetValueOrDefault<string?>() is { } given && !LiveLinkTarget.TryParse(given, out _, out string? error))
            {
                r.AddError("--live-link: " + error);
            }
        });
        Root.Validators.Add(r =>
        {
            // Tests whether the options are present, not their values, so --headless --frames 0 is
            // accepted.
            if (r.GetValue(headless) && r.GetResult(script) is null && r.GetResult(frames) is null)
            {
                r.AddError("--headless needs --script FILE or --frames N: with neither nothing would ever end the run");
            }
        });
        foreach (var option in fixedOptions)
        {
            Root.Options.Add(option);
        }
        foreach (var declared in DeveloperOptions.All)
        {
            Option option = declared.IsFlag
                ? new Option<bool>("--" + declared.Name) { Description = declared.Help }
                : new Option<string?>("--" + declared.Name) { HelpName = declared.ValueName, Description = declared.Help };
            developerOptions.Add((declared, option));
            Root.Options.Add(option);
        }
        Root.Subcommands.Add(new ValidateCommand().Command);
        // RootCommand brings its own help option; Single throws if there is not exactly one. The
        // existing action is handed to its replacement.
        var help = Root.Options.OfType<HelpOption>().Single();
        help.Action = new HelpWithScriptCommands((HelpAction)help.Action!, scriptCommands);
        Root.SetAction(parseResult => AppLauncher.Launch(ToAppOptions(parseResult), parseResult.InvocationConfiguration.Error));
    }

    public RootCommand Root { get; }

    /// <summary>Parses and runs; exceptions are left to the caller, which turns them into one clear line.</summary>
    public int Invoke(string[] args, TextWriter output, TextWriter error)
    {
        var parsed = Root.Parse(args);
        // A request for help wins over parse errors, so --headless --help still shows the help.
        // Otherwise every error is printed and nothing is launched.
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpWithScriptCommands)
        {
            foreach (var parseError in parsed.Errors)
            {
                error.WriteLine("sparrowcap: " + parseError.Message);
            }
            error.WriteLine("Run 'sparrowcap --help' to see the options.");
            return AppLauncher.StartFailed;
        }
        // With the library's default handler switched off, exceptions from the action reach the
        // caller. The error writer set here is also the one the root action gives to the launcher.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Parses with the invariant culture and allows only a leading sign, so "1,000", "1.5" and
    /// numbers beyond the int range fail. For --frames, "-5" parses but is below the minimum 0, and
    /// gets the same error. The null returned after a failure comes with an error on the result,
    /// which makes Invoke stop.
    /// </summary>
    private static int? ParseInt(ArgumentResult result, int minimum)
    {
        string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= minimum)
        {
            return value;
        }
        // The cast holds as long as this parser is attached to options only, not to plain
        // arguments.
        string option = ((OptionResult)result.Parent!).Option.Name;
        // Only a minimum of zero is worded; any other bound would be enforced without being named.
        result.AddError(minimum == 0 ? $"{option} needs a whole number, zero or more, not '{token}'" : $"{option} needs a whole number, not '{token}'");
        return null;
    }

    public AppOptions ToAppOptions(ParseResult result)
    {
        var developerValues = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (declared, option) in developerOptions)
        {
            // A set flag becomes "true"; an unset one becomes null and gets no entry, just like a
            // valued option that was left out. An empty text given as a value is kept.
            string? given = option switch
            {
                Option<bool> flag => result.GetValue(flag) ? "true" : null,
                Option<string?> valued => result.GetValue(valued),
                _ => null,
            };
            if (given is not null)
            {
                // The key is the declared name without the leading dashes.
                developerValues[declared.Name] = given;
            }
        }
        var options = new AppOptions
        {
            DataDir = result.GetValue(dataDir),
            ConfigDir = result.GetValue(configDir),
            ExportDir = result.GetValue(exportDir),
            Seed = result.GetValue(seed),
            Verbose = result.GetValue(verbose),
            Headless = result.GetValue(headless),
            ScriptPath = result.GetValue(script),
            FrameLimit = result.GetValue(frames),
            LiveLinkTarget = result.GetValue(liveLink),
            DeveloperValues = developerValues,
        };
        // StartScene is replaced only when a scene was given, so that AppOptions keeps its own
        // initial value otherwise.
        return result.GetValue(startScene) is { } scene ? options with { StartScene = scene } : options;
    }
}
