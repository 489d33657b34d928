/*
 * Reads the app's source files as text, turns them into a graph of top-level namespaces and fails
 * if that graph has a cycle. ReadDependencies collects the edges with the files behind them,
 * FindCycle searches them depth first, and Describe turns a cycle into the failure message. A
 * second test runs the search and the message on a small invented graph, so they are checked even
 * while the app itself has no cycle.
 */
using System.Text.RegularExpressions;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests;

/// <summary>
/// The app's top-level namespaces (Recording, Files, Settings, Shell, Scenes, …) depend on each other one way only,
/// so that each can be read, tested and changed on top of those below it. The test reads the using directives and
/// qualified names of the app's sources: unused usings are build errors, so every using is a real dependency.
/// </summary>
public partial class NamespaceLayeringTests
{
    [Fact]
    public void The_apps_top_level_namespaces_form_no_cycle()
    {
        var edges = ReadDependencies(Path.Combine(RepositoryFolder.Root(), "src", "Sparrowcap"));
        // Without this, a wrong folder or a pattern that matches nothing would give an empty graph
        // and a test that passes without checking anything.
        Assert.NotEmpty(edges);

        // Only namespaces with an outgoing edge are passed as starting points, since one without
        // any cannot be part of a cycle.
        var cycle = FindCycle(edges.Keys.Select(e => e.From).Distinct().ToList(), edges);

        Assert.True(cycle is null, cycle is null ? "" : Describe(cycle, edges));
    }

    [Fact]
    public void A_cycle_is_found_and_named_with_the_files_that_make_it()
    {
        var edges = new Dictionary<(string From, string To), List<string>>
        {
            [("Recording", "Files")] = ["Recording/A.cs"],
            [("Files", "Shell")] = ["Files/B.cs"],
            [("Shell", "Recording")] = ["Shell/C.cs"],
            [("Scenes", "Shell")] = ["Scenes/D.cs"],
        };

        // The search starts at Files, the first name in order, goes on to Shell and Recording and
        // meets Files again. Scenes only points into the circle and must not be reported.
        var cycle = FindCycle(["Scenes", "Recording", "Files", "Shell"], edges);

        Assert.NotNull(cycle);
        Assert.Equal(["Files", "Recording", "Shell"], cycle.Order());
        string text = Describe(cycle, edges);
        Assert.Contains("Shell -> Recording (Shell/C.cs)", text, StringComparison.Ordinal);
        Assert.Null(FindCycle(["Scenes", "Shell"], new() { [("Scenes", "Shell")] = ["Scenes/D.cs"] }));
    }

    private static Dictionary<(string From, string To), List<string>> ReadDependencies(string appSource)
    {
        var edges = new Dictionary<(string, string), List<string>>();
        foreach (string file in Directory.EnumerateFiles(appSource, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the folder checks below and the reported file names the same on
            // every platform.
            string relative = Path.GetRelativePath(appSource, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            string text = File.ReadAllText(file);
            // Files whose namespace has no part after Sparrowcap do not match and are skipped. Of
            // the others only the first part counts, so Sparrowcap.Files.Log becomes Files.
            if (NamespaceLine().Match(text) is not { Success: true } ns)
            {
                continue;
            }
            string from = ns.Groups[1].Value;
            foreach (Match reference in AppReference().Matches(text))
            {
                string to = reference.Groups[1].Value;
                // The pattern also matches the file's own namespace line, which this drops along
                // with all references to Platform.
                if (to != from && to != "Platform")
                {
                    var key = (from, to);
                    if (!edges.TryGetValue(key, out var files))
                    {
                        edges[key] = files = [];
                    }
                    if (!files.Contains(relative))
                    {
                        files.Add(relative);
                    }
                }
            }
        }
        return edges;
    }

    /// <summary>The namespaces of one cycle, or null when the graph has none.</summary>
    private static List<string>? FindCycle(List<string> nodes, Dictionary<(string From, string To), List<string>> edges)
    {
        var state = new Dictionary<string, bool>(); // false: on the current path, true: done
        var path = new List<string>();

        List<string>? Visit(string node)
        {
            state[node] = false;
            path.Add(node);
            // Sorted, so the cycle reported does not depend on the order in which files were read.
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
                    // The edge leads back to a node on the current path, so the cycle starts
                    // there. With the path Scenes, Files, Shell and an edge to Files, the result
                    // is Files, Shell, without the way in.
                    return path.Skip(path.IndexOf(edge.To)).ToList();
                }
            }
            path.RemoveAt(path.Count - 1);
            // Everything reachable from here has been searched without finding a cycle, so later
            // visits can skip this node.
            state[node] = true;
            return null;
        }

        foreach (string node in nodes.Order(StringComparer.Ordinal))
        {
            if (!state.ContainsKey(node) && Visit(node) is { } cycle)
            {
                return cycle;
            }
        }
        return null;
    }

    private static string Describe(List<string> cycle, Dictionary<(string From, string To), List<string>> edges)
    {
        var steps = cycle.Select((from, i) =>
        {
            // The remainder closes the circle: with three names, the last one (i = 2) is followed
            // by index 0. The lookup below throws if two neighbours have no edge, so the list must
            // be in the order FindCycle returns.
            string to = cycle[(i + 1) % cycle.Count];
            return $"{from} -> {to} ({string.Join(", ", edges[(from, to)])})";
        });
        return "The app's namespaces depend on each other in a circle; see docs/ARCHITECTURE.md for which layer may use which: "
            + string.Join("; ", steps);
    }

    /// <summary>
    /// Multiline lets ^ match at any line start, as the namespace usually follows the using
    /// directives.
    /// </summary>
    [GeneratedRegex(@"^namespace Sparrowcap\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // A using directive or a qualified name that reaches into another top-level namespace of the app.
    [GeneratedRegex(@"\bSparrowcap\.(\w+)\.?")]
    private static partial Regex AppReference();
}
