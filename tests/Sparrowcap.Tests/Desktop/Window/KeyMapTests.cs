/*
 * Checks that KeyMap is a complete one-to-one table between engine keys and Raylib keys, and that
 * lookups in both directions agree. A few fixed pairs guard the meaning, which the structural
 * checks can't see.
 */
using Raylib_cs;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Tests.Desktop.Window;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key_and_maps_back()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();

        Assert.Equal(keys.Order(), KeyMap.Keys.Keys.Order());
        // Fewer distinct values than keys would mean two engine keys share a Raylib key, and the
        // reverse lookup could return just one of them.
        Assert.Equal(keys.Count, KeyMap.Keys.Values.Distinct().Count());
        foreach (var (key, raylibKey) in KeyMap.Keys)
        {
            Assert.True(KeyMap.TryFind(raylibKey, out var back));
            Assert.Equal(key, back);
        }
    }

    [Theory]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.LeftControl, KeyboardKey.LeftControl)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    public void Keys_map_to_the_key_of_the_same_meaning(Key key, KeyboardKey raylibKey)
    {
        Assert.Equal(raylibKey, KeyMap.Keys[key]);
    }

    [Fact]
    public void Keys_the_engine_does_not_know_are_not_found()
    {
        Assert.False(KeyMap.TryFind(KeyboardKey.KpAdd, out _));
    }
}
