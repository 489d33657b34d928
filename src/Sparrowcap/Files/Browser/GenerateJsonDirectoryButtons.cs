/*
 * Turns a list of recordings into buttons and links the two both ways: the entry keeps its button
 * in obj, through which SelectionHelper and PurgeOrphans reach it, and InitFileButton hands the
 * entry to the button.
 */
using System.Numerics;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Browser;

/// <summary>Makes one recording button per entry, in list order, under the list container.</summary>
public sealed class GenerateJsonDirectoryButtons : Component
{
    public Template? JsonFileButtonPrefab;

    public SceneObject? JsonFileButtonParent;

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

    /// <summary>
    /// A second run on the same entries overwrites obj, so DestroyOrphanButtons has to run before
    /// it, while the list still leads to the earlier buttons.
    /// </summary>
    public void InstantiatingButtons(List<JsonDirectory> list)
    {
        if (JsonFileButtonPrefab is null || JsonFileButtonParent is null)
        {
            Engine.Log.Warning($"{this} has no button template or list container; no recording buttons are made.");
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            // The index and obj are set before InitFileButton, which passes the entry on to
            // FileManager.ChangeDirectoryProperties.
            entry.index = i;
            var button = Engine.Instantiate(JsonFileButtonPrefab, Vector3.Zero, Quaternion.Identity, JsonFileButtonParent);
            entry.obj = button;
            button.Name = entry.dirName ?? "";
            button.Transform.LocalScale = Vector3.One;
            button.GetComponent<JsonFileButton>()?.InitFileButton(entry);
        }
    }
}
