using Raylib_cs;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Desktop.Window;

/// <summary>The Raylib key behind every engine key.</summary>
public static class KeyMap
{
    private static readonly Dictionary<Key, KeyboardKey> m_Keys = Build();
    private static readonly Dictionary<KeyboardKey, Key> m_EngineKeys = m_Keys.ToDictionary(p => p.Value, p => p.Key);

    public static IReadOnlyDictionary<Key, KeyboardKey> Keys => m_Keys;

    /// <summary>The engine key of a Raylib key; false for keys the engine does not know.</summary>
    public static bool TryFind(KeyboardKey raylibKey, out Key key) => m_EngineKeys.TryGetValue(raylibKey, out key);

    private static Dictionary<Key, KeyboardKey> Build()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }
            // Digits are named differently; every other engine key has Raylib's name.
            map[key] = key is >= Key.Digit0 and <= Key.Digit9
                ? KeyboardKey.Zero + (key - Key.Digit0)
                : Enum.Parse<KeyboardKey>(key.ToString());
        }
        return map;
    }
}
