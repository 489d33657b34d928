using Raylib_cs;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Hands the keyboard to the engine: a key's change of state as it happens, and every further press between two
/// frames as a tap, so that quick presses each count. Keys are reported only when they change, so keys a script holds
/// are left alone.
/// </summary>
public sealed class KeyboardInput
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> wentDown = [];

    public void Poll(InputState input)
    {
        wentDown.Clear();
        foreach (var (key, raylibKey) in KeyMap.Keys)
        {
            bool down = Raylib.IsKeyDown(raylibKey);
            if (down ? held.Add(key) : held.Remove(key))
            {
                input.SetKey(key, down);
                if (down)
                {
                    wentDown.Add(key);
                }
            }
        }
        // Raylib queues every press; one already released by now would otherwise be lost. The press of a key that
        // went down since the last poll is that key's change of state, reported above.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyMap.TryFind((KeyboardKey)code, out var key) && !wentDown.Remove(key))
            {
                input.TapKey(key);
            }
        }
        // The characters typed, for a text field being edited.
        for (int character = Raylib.GetCharPressed(); character != 0; character = Raylib.GetCharPressed())
        {
            input.TypeText(char.ConvertFromUtf32(character));
        }
    }
}
