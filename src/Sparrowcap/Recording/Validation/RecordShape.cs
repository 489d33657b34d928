/*
 * Describes the expected form of JSON values as a tree of shapes and reports where a value departs
 * from it. Check is the way in: it asks Matches for a plain yes or no and calls Report only on a
 * no. Report in lists and objects calls Check on each child with a longer path, so the walk goes
 * down into the parts that do not fit and ends in a message at the level where the difference
 * lies. Shapes hold no state that changes during a check, so the static ones are shared.
 */
using System.Globalization;
using System.Text.Json;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// What a JSON value of a stream must look like: a number, a whole number, a text, a list of one shape, or an object
/// with exactly the given members in the given order (the order the records' fields are written in).
/// </summary>
internal abstract class RecordShape
{
    /// <summary>
    /// Static fields are set in the order they are written, so Number has to stay above the vectors
    /// and the matrix; placed below them, it would still be null when they take it in.
    /// </summary>
    public static readonly RecordShape Number = new Leaf("a number", e => e.ValueKind == JsonValueKind.Number);
    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. It
    /// gives false for 1.5 and for 3000000000, which is beyond the int range.
    /// </summary>
    public static readonly RecordShape Integer = new Leaf("a whole number", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _));
    public static readonly RecordShape Text = new Leaf("a text", e => e.ValueKind == JsonValueKind.String);
    public static readonly RecordShape Vector2 = Object(("x", Number), ("y", Number));
    public static readonly RecordShape Vector3 = Object(("x", Number), ("y", Number), ("z", Number));
    /// <summary>
    /// Takes its member names and their order from the converter, so a change there changes what is
    /// accepted here.
    /// </summary>
    public static readonly RecordShape Matrix = Object([.. Matrix4JsonConverter.MemberNames.Select(n => (n, Number))]);

    /// <summary>Reports, through <paramref name="report"/>, every way <paramref name="value"/> (found at <paramref name="path"/>) differs.</summary>
    public void Check(JsonElement value, string path, Action<string> report)
    {
        // Most values fit: they are walked once without building a path for every element of every list.
        if (!Matches(value))
        {
            // Reached only after a failed match, so implementations of Report may rely on there
            // being a difference to find.
            Report(value, path, report);
        }
    }

    /// <summary>Whether the value has this shape.</summary>
    protected abstract bool Matches(JsonElement value);

    /// <summary>Reports how a value that does not match differs.</summary>
    protected abstract void Report(JsonElement value, string path, Action<string> report);

    public static RecordShape Object(params (string Name, RecordShape Shape)[] members) => new ObjectShape(members);

    public static RecordShape ListOf(RecordShape element) => new ListShape(element);

    private sealed class Leaf(string description, Func<JsonElement, bool> matches) : RecordShape
    {
        protected override bool Matches(JsonElement value) => matches(value);

        protected override void Report(JsonElement value, string path, Action<string> report) => report($"{path} is {Describe(value)}, not {description}");
    }

    private sealed class ListShape(RecordShape element) : RecordShape
    {
        protected override bool Matches(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            foreach (var item in value.EnumerateArray())
            {
                if (!element.Matches(item))
                {
                    return false;
                }
            }
            // An empty list fits whatever the element shape is.
            return true;
        }

        protected override void Report(JsonElement value, string path, Action<string> report)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                report($"{path} is {Describe(value)}, not a list");
                return;
            }
            int i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index rises for each item, fitting or not, so it is the item's true
                // position. Items that fit report nothing, because Check tests them again first.
                element.Check(item, string.Create(CultureInfo.InvariantCulture, $"{path}[{i++}]"), report);
            }
        }
    }

    private sealed class ObjectShape((string Name, RecordShape Shape)[] members) : RecordShape
    {
        /// <summary>
        /// Joined once when the shape is made, for use in the messages.
        /// </summary>
        private readonly string expected = string.Join(", ", members.Select(m => m.Name));

        protected override bool Matches(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            int i = 0;
            foreach (var property in value.EnumerateObject())
            {
                // The length test comes first, as it guards members[i] against a value with more
                // members than expected. For x, y a value with x, y, z fails at i = 2.
                if (i >= members.Length || !property.NameEquals(members[i].Name) || !members[i].Shape.Matches(property.Value))
                {
                    return false;
                }
                i++;
            }
            // Catches a value that ends early: x alone leaves i at 1 where 2 are expected.
            return i == members.Length;
        }

        protected override void Report(JsonElement value, string path, Action<string> report)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                report($"{path} is {Describe(value)}, not an object with {expected}");
                return;
            }
            int i = 0;
            bool inOrder = true;
            foreach (var property in value.EnumerateObject())
            {
                // Keeps counting after the first wrong name, so that i ends as the value's full
                // member count.
                inOrder &= i < members.Length && property.Name == members[i].Name;
                i++;
            }
            if (!inOrder || i != members.Length)
            {
                report($"{path} has the members {string.Join(", ", value.EnumerateObject().Select(p => p.Name))}, not {expected}");
                // Stops before the members' values are looked at: GetProperty below throws for a
                // missing name, and past this point the names are known to be there.
                return;
            }
            foreach (var (name, shape) in members)
            {
                // An empty path marks the outermost value, whose members get no leading dot. A
                // text in x of the fourth item of pos grows the path from pos to pos[3] to
                // pos[3].x, giving "pos[3].x is a text, not a number".
                shape.Check(value.GetProperty(name), path.Length == 0 ? name : path + "." + name, report);
            }
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };
}
