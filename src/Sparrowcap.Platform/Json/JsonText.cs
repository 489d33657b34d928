using System.Numerics;
using System.Runtime.InteropServices;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.Json;

/// <summary>
/// Compact JSON text of the engine's values, written as UTF-8 straight into a span: the text their converters give
/// through System.Text.Json, for records that write themselves (<see cref="IJsonWritable"/>).
/// </summary>
public static class JsonText
{
    /// <summary>The longest text of an int ("-2147483648").</summary>
    public const int MaxIntLength = 11;

    /// <summary>The members of a matrix in the order they are written: e00, e01, … e33.</summary>
    public static readonly IReadOnlyList<string> MatrixMemberNames = [.. Enumerable.Range(0, 16).Select(i => $"e{i / 4}{i % 4}")];

    internal static readonly FloatMembers Vector2Members = new(["x", "y"]);
    internal static readonly FloatMembers Vector3Members = new(["x", "y", "z"]);
    internal static readonly FloatMembers MatrixMembers = new(MatrixMemberNames);

    public static int MaxVector3Length => Vector3Members.MaxLength;

    public static int MaxMatrix4Length => MatrixMembers.MaxLength;

    /// <summary>{"x":…,"y":…,"z":…}; gives its length.</summary>
    /// <exception cref="ArgumentException">A component is not finite.</exception>
    public static int Write(Vector3 value, Span<byte> destination) => Vector3Members.Write([value.X, value.Y, value.Z], destination);

    /// <summary>{"e00":…,…,"e33":…}, row by row; gives its length.</summary>
    /// <exception cref="ArgumentException">An element is not finite.</exception>
    public static int Write(Matrix4 value, Span<byte> destination) =>
        MatrixMembers.Write(MemoryMarshal.CreateReadOnlySpan(ref value.e00, 16), destination);

    /// <summary>The number as System.Text.Json writes it; gives its length.</summary>
    public static int Write(int value, Span<byte> destination) =>
        value.TryFormat(destination, out int written, default, System.Globalization.CultureInfo.InvariantCulture)
            ? written
            : throw new ArgumentException("The span is too short for the number.", nameof(destination));
}
