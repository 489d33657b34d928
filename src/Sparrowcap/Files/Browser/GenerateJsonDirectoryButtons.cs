using System.Numerics;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// Shows the list's entries in a recycling list: recording buttons are made only for the entries in view and a few
/// beyond, and bound to other entries as the list scrolls, so that thousands of recordings cost a screenful to
/// show, scroll and leave. An entry shown by no button keeps its marks (selected, viewed) on the entry; a button
/// bound to it shows them. Where the list was scrolled to is kept for the next visit of the screen.
/// </summary>
public sealed class GenerateJsonDirectoryButtons : Component
{
    public Template? JsonFileButtonPrefab;

    private RecyclingList? list;
    private List<JsonDirectory> shown = [];
    private bool restored;

    /// <summary>The list that holds the buttons; this component makes and binds its rows.</summary>
    public RecyclingList? List
    {
        get => list;
        set
        {
            list = value;
            if (value is not null)
            {
                value.MakeRow = MakeButton;
                value.BindRow = (row, index) => Bind(row, shown[index]);
                value.ReleaseRow = (row, index) => Release(row, index < shown.Count ? shown[index] : null);
                value.IndexOfName = IndexOfName;
            }
        }
    }

    /// <summary>
    /// Leaving the screen: the scroll position is kept and no entry points at a button any more (the buttons go with
    /// the screen).
    /// </summary>
    protected override void OnDisable()
    {
        if (List?.Scroll is { } scroll && restored)
        {
            FileManager.BrowserScrollOffset = scroll.Offset;
        }
        List?.ReleaseAll();
    }

    /// <summary>False for an empty list; otherwise shows its entries.</summary>
    public bool GenerateButtons(List<JsonDirectory> entries)
    {
        Engine.Log.Info("Generating preview buttons");
        if (List is null || JsonFileButtonPrefab is null)
        {
            Engine.Log.Warning($"{this} has no button template or list; no recording buttons are made.");
            return entries.Count > 0;
        }
        List.ReleaseAll();
        shown = entries;
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].index = i;
        }
        // The first list of a visit goes back to where the last visit left it.
        List.Show(entries.Count, restored ? null : FileManager.BrowserScrollOffset);
        restored = true;
        return entries.Count > 0;
    }

    private SceneObject MakeButton(RectTransform content)
    {
        var button = Engine.Instantiate(JsonFileButtonPrefab!, Vector3.Zero, Quaternion.Identity, content.SceneObject);
        button.Transform.LocalScale = Vector3.One;
        return button;
    }

    private static void Bind(SceneObject row, JsonDirectory entry)
    {
        entry.obj = row;
        row.Name = entry.dirName ?? "";
        row.GetComponent<JsonFileButton>()?.InitFileButton(entry);
    }

    private static void Release(SceneObject row, JsonDirectory? entry)
    {
        if (entry is not null && entry.obj == row)
        {
            entry.obj = null;
        }
    }

    // The row's own name is the entry's; its view, star and replay buttons bear that name after their prefix.
    private int IndexOfName(string name)
    {
        foreach (string prefix in (ReadOnlySpan<string>)["", JsonFileButton.ViewButtonPrefix, JsonFileButton.StarButtonPrefix, JsonFileButton.ReplayButtonPrefix])
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            string entryName = name[prefix.Length..];
            int index = shown.FindIndex(e => e.dirName == entryName);
            if (index >= 0)
            {
                return index;
            }
        }
        return -1;
    }
}
