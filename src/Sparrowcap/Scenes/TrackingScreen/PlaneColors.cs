using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>Colours a plane's material by its identity, so the same plane keeps its colour and its neighbours differ.</summary>
public sealed class PlaneColors : Component
{
    /// <summary>Light colours that read over a room: cyan, mint, amber, lilac, sky blue, rose.</summary>
    public static readonly Color[] Palette =
    [
        new(0.45f, 0.95f, 1f, 0.8f),
        new(0.55f, 1f, 0.7f, 0.8f),
        new(1f, 0.85f, 0.45f, 0.8f),
        new(0.8f, 0.65f, 1f, 0.8f),
        new(0.55f, 0.75f, 1f, 0.8f),
        new(1f, 0.6f, 0.75f, 0.8f),
    ];

    protected override void Start()
    {
        if (GetComponent<ARPlane>() is { } plane && GetComponent<MeshRenderer>()?.Material is { } material)
        {
            material.Color = Palette[(int)(plane.TrackableId.Value % (ulong)Palette.Length)];
        }
    }
}
