namespace Sparrowcap.Platform.Engine.Core;

/// <summary>
/// Counters that move whenever the scene objects change in a way that can matter to what is drawn: the hierarchy
/// (objects made, moved, activated, destroyed; components added, removed, enabled) and, separately, the values
/// that place UI rectangles. A cache keeps the counter it was built at and rebuilds only once the counter moved —
/// so a screen with thousands of list rows lays them out again only after something changed. Counters are shared by
/// every engine of the process: a change in one makes the others' caches rebuild once, never go stale.
/// </summary>
public static class SceneChanges
{
    private static int m_Hierarchy;
    private static int m_Layout;

    /// <summary>Moves on every change of the hierarchy.</summary>
    public static int HierarchyVersion => Volatile.Read(ref m_Hierarchy);

    /// <summary>Moves on every change of the hierarchy and of any value that places or sizes a UI rectangle.</summary>
    public static int LayoutVersion => Volatile.Read(ref m_Layout);

    public static void HierarchyChanged()
    {
        Interlocked.Increment(ref m_Hierarchy);
        Interlocked.Increment(ref m_Layout);
    }

    public static void LayoutChanged() => Interlocked.Increment(ref m_Layout);

    /// <summary>Sets a layout value, counting a change only when the value differs.</summary>
    public static void Set<T>(ref T field, T value) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            LayoutChanged();
        }
    }
}
