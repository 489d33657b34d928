using System.Text.RegularExpressions;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests;

/// <summary>
/// The units of the code depend on each other one way only, so that each can be read, tested and changed on top of
/// those below it: the platform's units (Engine, UI, Storage, Media, Sharing, …), the app's (Recording, Files,
/// Settings, Shell, Scenes, …), and the sub-namespaces inside each. The graph is read from the compiled assemblies
/// (<see cref="NamespaceGraph"/>), so every name a type uses counts, however it is written. The engine's folders
/// and the UI toolkit's are each one unit: their parts (scene objects and components, widgets and layout) are made
/// for each other.
/// </summary>
public partial class NamespaceLayeringTests
{
    private static readonly Lazy<NamespaceGraph> m_Graph = new(() =>
        NamespaceGraph.Read("Sparrowcap", typeof(SparrowcapApp).Assembly, typeof(EngineRuntime).Assembly));

    [Fact]
    public void The_platforms_units_form_no_cycle() =>
        AssertNoCycle("The platform's units", Grouped(ns => Under(ns, "Platform") is { } unit ? Part(unit, 1) : null));

    [Fact]
    public void The_apps_top_level_namespaces_form_no_cycle() =>
        AssertNoCycle("The app's namespaces", Grouped(ns => ns.StartsWith("Platform", StringComparison.Ordinal) ? null : Part(ns, 1)));

    [Fact]
    public void Sub_namespaces_form_no_cycle() =>
        AssertNoCycle("Sub-namespaces", Grouped(ns => ns.StartsWith("Platform.Engine", StringComparison.Ordinal) ? "Platform.Engine"
            : ns.StartsWith("Platform.UI", StringComparison.Ordinal) ? "Platform.UI"
            : ns));

    [Fact]
    public void A_cycle_is_found_and_named_with_the_files_that_make_it()
    {
        var edges = new Dictionary<(string From, string To), SortedSet<string>>
        {
            [("Recording", "Files")] = ["Recording/A.cs"],
            [("Files", "Shell")] = ["Files/B.cs"],
            [("Shell", "Recording")] = ["Shell/C.cs"],
            [("Scenes", "Shell")] = ["Scenes/D.cs"],
        };

        var cycle = FindCycle(edges);

        Assert.NotNull(cycle);
        Assert.Equal(["Files", "Recording", "Shell"], cycle.Order());
        string text = Describe(cycle, edges);
        Assert.Contains("Shell -> Recording (Shell/C.cs)", text, StringComparison.Ordinal);
        Assert.Null(FindCycle(new() { [("Scenes", "Shell")] = ["Scenes/D.cs"] }));
    }

    [Fact]
    public void The_graph_sees_a_reference_that_no_using_directive_names()
    {
        // A type of a child namespace reaches its parent's types without a using directive: Files.Index uses
        // Files' utilities that way. A graph read from using directives alone would miss this edge.
        var edges = m_Graph.Value.Edges;

        Assert.Contains(("Sparrowcap.Files.Index", "Sparrowcap.Files"), edges.Keys);
    }

    private static void AssertNoCycle(string what, Dictionary<(string From, string To), SortedSet<string>> edges)
    {
        Assert.NotEmpty(edges);
        var cycle = FindCycle(edges);
        Assert.True(cycle is null, cycle is null ? "" : $"{what} depend on each other in a circle; see docs/ARCHITECTURE.md for which unit may use which: {Describe(cycle, edges)}");
    }

    /// <summary>
    /// The graph of whole namespaces (without the leading "Sparrowcap.") grouped by <paramref name="group"/>, which
    /// names a namespace's node or leaves it out (null); each edge carries the source files of the types that make it.
    /// </summary>
    private static Dictionary<(string From, string To), SortedSet<string>> Grouped(Func<string, string?> group)
    {
        var files = m_SourceFiles.Value;
        var grouped = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var ((from, to), types) in m_Graph.Value.Edges)
        {
            if (group(Trim(from)) is not { } a || group(Trim(to)) is not { } b || a == b)
            {
                continue;
            }
            if (!grouped.TryGetValue((a, b), out var set))
            {
                grouped[(a, b)] = set = new SortedSet<string>(StringComparer.Ordinal);
            }
            foreach (string type in types)
            {
                set.UnionWith(files.TryGetValue(type, out var found) ? found : [type]);
            }
        }
        return grouped;
    }

    private static string Trim(string ns) => ns == "Sparrowcap" ? "" : ns["Sparrowcap.".Length..];

    private static string? Under(string ns, string unit) =>
        ns.StartsWith(unit + ".", StringComparison.Ordinal) ? ns[(unit.Length + 1)..] : null;

    private static string Part(string ns, int depth) => string.Join('.', ns.Split('.').Take(depth));

    /// <summary>The source files (relative to src/) that declare each type, by its full name.</summary>
    private static readonly Lazy<Dictionary<string, List<string>>> m_SourceFiles = new(() =>
    {
        string src = Path.Combine(RepositoryFolder.Root(), "src");
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }
            string text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns)
            {
                continue;
            }
            foreach (Match type in TypeDeclaration().Matches(text))
            {
                string name = $"Sparrowcap.{ns.Groups[1].Value}.{type.Groups[1].Value}";
                if (!map.TryGetValue(name, out var list))
                {
                    map[name] = list = [];
                }
                if (!list.Contains(relative))
                {
                    list.Add(relative);
                }
            }
        }
        return map;
    });

    /// <summary>The namespaces of one cycle, or null when the graph has none.</summary>
    private static List<string>? FindCycle(Dictionary<(string From, string To), SortedSet<string>> edges)
    {
        var state = new Dictionary<string, bool>(); // false: on the current path, true: done
        var path = new List<string>();

        List<string>? Visit(string node)
        {
            state[node] = false;
            path.Add(node);
            foreach (var edge in edges.Keys.Where(e => e.From == node).OrderBy(e => e.To, StringComparer.Ordinal))
            {
                if (!state.TryGetValue(edge.To, out bool done))
                {
                    if (Visit(edge.To) is { } found)
                    {
                        return found;
                    }
                }
                else if (!done)
                {
                    return path.Skip(path.IndexOf(edge.To)).ToList();
                }
            }
            path.RemoveAt(path.Count - 1);
            state[node] = true;
            return null;
        }

        foreach (string node in edges.Keys.Select(e => e.From).Distinct().Order(StringComparer.Ordinal))
        {
            if (!state.ContainsKey(node) && Visit(node) is { } cycle)
            {
                return cycle;
            }
        }
        return null;
    }

    private static string Describe(List<string> cycle, Dictionary<(string From, string To), SortedSet<string>> edges)
    {
        var steps = cycle.Select((from, i) =>
        {
            string to = cycle[(i + 1) % cycle.Count];
            return $"{from} -> {to} ({string.Join(", ", edges[(from, to)])})";
        });
        return string.Join("; ", steps);
    }

    [GeneratedRegex(@"^namespace Sparrowcap\.([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // A top-level or nested type declaration; nested types count for the file that holds them.
    [GeneratedRegex(@"^(?:public |internal )?(?:static |sealed |abstract |partial |readonly |ref )*(?:class|struct|interface|enum|record(?: struct| class)?) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();
}
