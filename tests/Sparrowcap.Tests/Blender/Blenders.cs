using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// The Blenders the add-on is tested on: the system's (Debian 12's 3.4) and Debian 13's and Debian unstable's, each
/// run from a minimal Debian root that scripts/blender-roots makes (scripts/test makes them when missing). The
/// variable SPARROWCAP_BLENDERS (e.g. "4.3" or "3.4,5") narrows the tests to some of them; a Blender that is
/// listed but missing fails its tests.
/// </summary>
public static class Blenders
{
    public const string Variable = "SPARROWCAP_BLENDERS";

    // The name a test shows, and the Debian suite whose root holds that Blender (null: the system's own).
    private static readonly (string Name, string? Suite)[] m_Known = [("3.4", null), ("4.3", "trixie"), ("5", "sid")];

    /// <summary>The names of the Blenders to test on, as theory data.</summary>
    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string name in Selected())
            {
                data.Add(name);
            }
            return data;
        }
    }

    /// <summary>The program and first arguments that start the Blender named <paramref name="name"/>.</summary>
    public static (string Program, string[] Arguments) Command(string name)
    {
        var (_, suite) = m_Known.Single(k => k.Name == name);
        return suite is null ? ("blender", []) : (Path.Combine(RepositoryFolder.Root(), "scripts", "blender-in-root"), [suite]);
    }

    private static IEnumerable<string> Selected()
    {
        string? wanted = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(wanted))
        {
            return m_Known.Select(k => k.Name);
        }
        string[] names = [.. wanted.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];
        string[] unknown = [.. names.Where(n => m_Known.All(k => k.Name != n))];
        if (unknown.Length > 0)
        {
            throw new InvalidOperationException($"{Variable} names unknown Blenders ({string.Join(", ", unknown)}); known: {string.Join(", ", m_Known.Select(k => k.Name))}");
        }
        return names;
    }
}
