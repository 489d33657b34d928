using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

/// <summary>"type TEXT": the characters of TEXT typed on the keyboard within one frame, as a text field receives them.</summary>
public sealed class TypeCommand() : ScriptCommand("type TEXT", "type the characters of TEXT into the text field being edited (press the field first; key Enter ends editing)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.Engine.Input.TypeText(context.Text(args));
        yield return null;
    }
}
