using Raylib_cs;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Hands the keyboard to the engine: a key's change of state as it happens, and a key tapped between two frames as
/// one press. Keys are reported only when they change, so keys a script holds are left alone.
/// </summary>
public sealed class KeyboardInput
{
    private readonly HashSet<Key> held = [];

    public void Poll(InputState input)
    {
        foreach (var (key, raylibKey) in KeyMap.Keys)
        {
            bool down = Raylib.IsKeyDown(raylibKey);
            if (down ? held.Add(key) : held.Remove(key))
            {
                input.SetKey(key, down);
            }
        }
        // Raylib queues every press; one already released by now would otherwise be lost.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyMap.TryFind((KeyboardKey)code, out var key) && !held.Contains(key))
            {
                input.TapKey(key);
            }
        }
    }
}
