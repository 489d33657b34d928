/*
 * Waits through ScriptContext.Settle for the named scene, then tests once more, because Settle
 * ends the same way whether the scene came or the time ran out.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class ExpectSceneCommand() : ScriptCommand("expect-scene NAME", "fail unless the scene NAME is loaded (waits a few seconds for a load under way)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string name = context.Text(args);
        var scenes = context.Engine.Scenes;
        foreach (var step in context.Settle(() => scenes.IsLoaded(name)))
        {
            yield return step;
        }
        if (!scenes.IsLoaded(name))
        {
            // The message lists the loaded scenes, so a misspelt name shows at once.
            string loaded = scenes.SceneCount == 0 ? "none" : string.Join(", ", scenes.LoadedScenes.Select(s => s.Name));
            throw new ScriptException($"scene {name} is not loaded (loaded: {loaded})");
        }
    }
}
