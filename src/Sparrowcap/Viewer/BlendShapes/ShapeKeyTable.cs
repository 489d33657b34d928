namespace Sparrowcap.Viewer.BlendShapes;

/// <summary>
/// The 52 recorded expression names, the head model's shape key each one drives, and the reference the view starts
/// with before it has looked the keys up in the model.
/// </summary>
public static class ShapeKeyTable
{
    public const string ModelPrefix = "blendShape2.";

    public static IReadOnlyList<(string Recorded, string ModelName, int InitialReference)> Rows { get; } =
    [
        Row("BrowDownLeft", 10), Row("BrowDownRight", 46), Row("BrowInnerUp", 6), Row("BrowOuterUpLeft", 49),
        Row("BrowOuterUpRight", 16), Row("CheekPuff", 29), Row("CheekSquintLeft", 4), Row("CheekSquintRight", 18),
        Row("EyeBlinkLeft", 20), Row("EyeBlinkRight", 0), Row("EyeLookDownLeft", 36), Row("EyeLookDownRight", 51),
        Row("EyeLookInLeft", 7), Row("EyeLookInRight", 14), Row("EyeLookOutLeft", 13), Row("EyeLookOutRight", 27),
        Row("EyeLookUpLeft", 45), Row("EyeLookUpRight", 50), Row("EyeSquintLeft", 26), Row("EyeSquintRight", 35),
        Row("EyeWideLeft", 38), Row("EyeWideRight", 1), Row("JawForward", 21), Row("JawLeft", 40),
        Row("JawOpen", 19), Row("JawRight", 24), Row("MouthClose", 39), Row("MouthDimpleLeft", 41),
        Row("MouthDimpleRight", 5), Row("MouthFrownLeft", 28), Row("MouthFrownRight", 42), Row("MouthFunnel", 11),
        Row("MouthLeft", 17), Row("MouthLowerDownLeft", 2), Row("MouthLowerDownRight", 15), Row("MouthPressLeft", 8),
        Row("MouthPressRight", 22), Row("MouthPucker", 43), Row("MouthRight", 44), Row("MouthRollLower", 32),
        Row("MouthRollUpper", 3), Row("MouthShrugLower", 25), Row("MouthShrugUpper", 34), Row("MouthSmileLeft", 37),
        Row("MouthSmileRight", 47), Row("MouthStretchLeft", 30), Row("MouthStretchRight", 9), Row("MouthUpperUpLeft", 48),
        Row("MouthUpperUpRight", 33), Row("NoseSneerLeft", 12), Row("NoseSneerRight", 23), Row("TongueOut", 31),
    ];

    /// <summary>
    /// The model's name for a recorded one: the prefix, the first letter in lower case, a final "Left"/"Right" as
    /// "_L"/"_R" — except for the jaw and mouth moving sideways as a whole, which keep the word.
    /// </summary>
    public static string ModelName(string recorded)
    {
        string name = char.ToLowerInvariant(recorded[0]) + recorded[1..];
        if (recorded is "JawLeft" or "JawRight" or "MouthLeft" or "MouthRight")
        {
            return ModelPrefix + name;
        }
        if (name.EndsWith("Left", StringComparison.Ordinal))
        {
            return ModelPrefix + name[..^4] + "_L";
        }
        if (name.EndsWith("Right", StringComparison.Ordinal))
        {
            return ModelPrefix + name[..^5] + "_R";
        }
        return ModelPrefix + name;
    }

    private static (string, string, int) Row(string recorded, int initialReference) => (recorded, ModelName(recorded), initialReference);
}
