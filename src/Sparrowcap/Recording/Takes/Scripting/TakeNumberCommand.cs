using System.Collections;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Recording.Takes.Scripting;

/// <summary>"take N": the next take on the slate gets the number N; the ones after it count on.</summary>
public sealed class TakeNumberCommand() : ScriptCommand(
    "take N",
    "give the next take on the slate the number N (from 1); later takes count on from it")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        int number = context.Count(args, 0, "N");
        if (number < 1)
        {
            throw new ScriptException($"N must be a take number from 1, got '{args[0]}'");
        }
        TakeCounter.SetNextNumber(context.Engine, number);
        yield break;
    }
}
