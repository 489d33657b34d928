using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Scenes.Demo;

/// <summary>Turns its object about the world's vertical axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Engine.Time.DeltaTime);
        Transform.Rotation = step * Transform.Rotation;
    }
}
