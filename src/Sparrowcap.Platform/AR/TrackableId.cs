using System.Globalization;

namespace Sparrowcap.Platform.AR;

/// <summary>The identity of one tracked plane, face or point; unique for the life of the tracking service.</summary>
public readonly record struct TrackableId(ulong Value)
{
    public static TrackableId Invalid => default;

    public bool IsValid => Value != 0;

    public override string ToString() => Value.ToString("X16", CultureInfo.InvariantCulture);
}
