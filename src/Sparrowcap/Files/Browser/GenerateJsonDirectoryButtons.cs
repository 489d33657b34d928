using System.Collections;
using System.Numerics;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// Makes one recording button per entry, in list order, under the list container: the first screenful at once, the
/// rest a slice per frame, so that a list of thousands of recordings never holds up a frame while its rows are made.
/// An entry whose button is not made yet keeps its marks (selected, viewed) on the entry; its button shows them.
/// </summary>
public sealed class GenerateJsonDirectoryButtons : Component
{
    /// <summary>Rows made at once: more than a screen shows.</summary>
    public const int FirstRows = 40;

    /// <summary>Rows made in each later frame.</summary>
    public const int RowsPerFrame = 100;

    public Template? JsonFileButtonPrefab;

    public SceneObject? JsonFileButtonParent;

    private StepTask? making;

    /// <summary>Whether rows of the last list are still to be made.</summary>
    public bool IsMakingRows => making is { IsRunning: true };

    /// <summary>False for an empty list; otherwise makes the buttons.</summary>
    public bool GenerateButtons(List<JsonDirectory> list)
    {
        Engine.Log.Info("Generating preview buttons");
        if (list.Count == 0)
        {
            return false;
        }
        InstantiatingButtons(list);
        return true;
    }

    public void InstantiatingButtons(List<JsonDirectory> list)
    {
        if (JsonFileButtonPrefab is null || JsonFileButtonParent is null)
        {
            Engine.Log.Warning($"{this} has no button template or list container; no recording buttons are made.");
            return;
        }
        // A new list replaces the one whose rows were still being made.
        StopTask(making);
        making = null;
        int made = MakeRows(list, 0, FirstRows);
        if (made < list.Count)
        {
            making = StartTask(MakeRemainingRows(list, made));
        }
    }

    private IEnumerator MakeRemainingRows(List<JsonDirectory> list, int from)
    {
        while (from < list.Count)
        {
            yield return null;
            from = MakeRows(list, from, RowsPerFrame);
        }
        making = null;
    }

    // Makes up to count rows from position from on; gives the position after the last one made.
    private int MakeRows(List<JsonDirectory> list, int from, int count)
    {
        int end = System.Math.Min(list.Count, from + count);
        for (int i = from; i < end; i++)
        {
            var entry = list[i];
            entry.index = i;
            var button = Engine.Instantiate(JsonFileButtonPrefab!, Vector3.Zero, Quaternion.Identity, JsonFileButtonParent);
            entry.obj = button;
            button.Name = entry.dirName ?? "";
            button.Transform.LocalScale = Vector3.One;
            button.GetComponent<JsonFileButton>()?.InitFileButton(entry);
        }
        return end;
    }
}
