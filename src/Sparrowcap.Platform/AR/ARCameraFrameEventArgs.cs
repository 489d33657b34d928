using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.AR;

/// <summary>The light estimate of one camera frame.</summary>
/// <param name="AverageBrightness">Average brightness of the image, 0 (dark) to 1; null unless light estimation is on.</param>
public readonly record struct ARLightEstimationData(float? AverageBrightness);

/// <summary>What a camera frame tells its listeners.</summary>
/// <param name="Timestamp">Seconds of engine time at which the frame was taken.</param>
/// <param name="ProjectionMatrix">The AR camera's projection for this frame.</param>
public readonly record struct ARCameraFrameEventArgs(ARLightEstimationData LightEstimation, double Timestamp, Matrix4 ProjectionMatrix);
