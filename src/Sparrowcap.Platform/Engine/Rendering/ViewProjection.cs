using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.Engine.Rendering;

/// <summary>
/// How a camera at a pose with a projection matrix sees a world point; shared by live cameras and by whatever checks
/// a recorded camera against what it recorded.
/// </summary>
public static class ViewProjection
{
    /// <summary>World to view space (camera-local with Z negated) of a camera at the pose.</summary>
    public static Matrix4 WorldToCamera(Vector3 position, Quaternion rotation) =>
        Matrix4.Scale(new Vector3(1, 1, -1)) * Matrix4.TRS(position, rotation, Vector3.One).Inverse();

    /// <summary>x, y as fractions of the screen from the bottom left (0..1 when visible); z the distance in front of the camera.</summary>
    public static Vector3 WorldToViewport(Matrix4 worldToCamera, Matrix4 projection, Vector3 world)
    {
        var view = worldToCamera.MultiplyPoint3x4(world);
        var clip = projection.Multiply(new Vector4(view, 1));
        float w = clip.W == 0 ? 1e-7f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }
}
