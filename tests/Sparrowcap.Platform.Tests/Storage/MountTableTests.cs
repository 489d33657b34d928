/*
 * Checks that MountTable decodes escaped mount paths and finds the mounts below a folder.
 */
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Platform.Tests.Storage;

public sealed class MountTableTests
{
    /// <summary>
    /// An escape is a backslash and three octal digits: \040 is 32, a space. Too few digits, or an
    /// 8 or 9 among them, leave the text as it stands.
    /// </summary>
    [Theory]
    [InlineData("/mnt/plain", "/mnt/plain")]
    [InlineData(@"/mnt/two\040words", "/mnt/two words")]
    [InlineData(@"/mnt/a\011tab\012line", "/mnt/a\ttab\nline")]
    [InlineData(@"/mnt/back\134slash", @"/mnt/back\slash")]
    [InlineData(@"/mnt/cut\04", @"/mnt/cut\04")]
    [InlineData(@"/mnt/not\089octal", @"/mnt/not\089octal")]
    public void Mount_points_read_back_with_the_characters_the_kernel_escaped(string field, string path)
    {
        Assert.Equal(path, MountTable.Unescape(field));
    }

    [Fact]
    public void The_mounts_inside_a_folder_are_found_through_a_link_to_it()
    {
        using var temp = new Sparrowcap.Testing.TempFolder();
        string root = temp.Sub("root");
        Directory.CreateSymbolicLink(root, "/");

        Assert.Contains("proc", MountTable.MountedInside(root)!);
        // A folder without mounts gives an empty result, not null.
        Assert.Empty(MountTable.MountedInside(temp.Path)!);
    }
}
