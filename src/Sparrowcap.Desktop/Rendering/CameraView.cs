using System.Numerics;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>What the drawers need to know about the camera that is drawing.</summary>
public sealed record CameraView(Matrix4 Projection, Matrix4 WorldToCamera, Vector3 Position, Vector3 Forward)
{
    public static CameraView Of(Camera camera) =>
        new(camera.ProjectionMatrix, camera.WorldToCameraMatrix, camera.Transform.Position, camera.Transform.Forward);

    /// <summary>Distance along the view direction (sorts blended draws far to near).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);
}
