using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// The screen sizes a reader lays the recording out with (Blender's render resolution, the screen positions) are
/// real sizes: the intrinsics' closing resolution and every size the manifest gives are above zero. (A recording
/// interrupted before its screen size was known is closed by recovery with zeros, which its manifest then tells.)
/// </summary>
internal sealed class ScreenSizeCheck : IRecordingCheck
{
    public void Check(RecordingStreams streams, ProblemList problems)
    {
        foreach (var size in streams.Manifest?.screenSizes.Where(s => s.width <= 0 || s.height <= 0) ?? [])
        {
            problems.Add(streams.ManifestName, 0, $"gives the screen size {size.width}×{size.height} from frame {size.frame}: a screen has a size above zero");
        }
        // Recovery closes the intrinsics with zeros when nothing told the screen's size: no manifest, or none with a size.
        bool sizeNeverKnown = streams.Manifest is null || (streams.Recovered && streams.Manifest.screenSizes.Count == 0);
        if (!sizeNeverKnown && streams.WellFormed(RecordingStream.CameraIntrinsics) is { } intrinsics && intrinsics.Member("resolution") is { } resolution)
        {
            double width = resolution.GetProperty("screenWidth").TryGetDouble(out double w) ? w : double.NaN;
            double height = resolution.GetProperty("screenHeight").TryGetDouble(out double h) ? h : double.NaN;
            if (!(width > 0 && height > 0))
            {
                problems.Add(intrinsics.Name, intrinsics.LineOf(int.MaxValue), $"gives the resolution {width}×{height}: a screen has a size above zero");
            }
        }
    }
}
