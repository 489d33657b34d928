namespace Sparrowcap.Platform.Media;

/// <summary>
/// What a movie is encoded with: image size in pixels, images per second, the sound track (a sample rate and channel
/// count of 0 mean none), video bit rate in bits per second, seconds between keyframes, audio bit rate.
/// </summary>
public readonly record struct MovieSettings(
    int Width,
    int Height,
    int FrameRate,
    int SampleRate,
    int ChannelCount,
    int VideoBitRate,
    int KeyframeInterval,
    int AudioBitRate)
{
    public bool HasAudio => SampleRate > 0 && ChannelCount > 0;

    /// <summary>Why a movie cannot be made with these settings; null when it can.</summary>
    public string? Problem =>
        Width <= 0 || Height <= 0 ? $"the image size {Width}×{Height} is empty"
        : FrameRate <= 0 ? $"the frame rate {FrameRate} is not positive"
        : VideoBitRate <= 0 ? $"the video bit rate {VideoBitRate} is not positive"
        : KeyframeInterval <= 0 ? $"the keyframe interval {KeyframeInterval} is not positive"
        : null;
}
