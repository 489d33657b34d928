using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Media;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Registry;
using Sparrowcap.Settings.CameraConfiguration;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Recording.Movie;

/// <summary>
/// Records a movie of what the camera tagged "recorder" renders, beside the JSON streams: the image size and frame
/// rate of the AR camera's active configuration (the size turned upright in portrait), the "bitrate" preference in
/// whole megabits per second, a keyframe every three seconds, no sound. It only opens and stops: the platform's
/// camera input takes the rendered images and places them on the movie's constant rate. The finished movie is copied into the recording folder as
/// time stamp + "_REC.mov". Without a configuration, a recorder camera or a way to render off screen the
/// recording goes on without a movie; the streams are never affected.
/// </summary>
public sealed class CameraRecorder : Component, IInit, IStop, IRecordedMovie
{
    /// <summary>The tag of the camera object the movie films.</summary>
    public const string RecorderTag = "recorder";

    public const string MovieSuffix = "_REC.mov";

    /// <summary>Frame rate when the active configuration gives none.</summary>
    public const int DefaultFrameRate = 30;

    /// <summary>Megabits per second when "bitrate" was never written.</summary>
    public const float DefaultBitrate = 8f;

    public const int KeyframeIntervalSeconds = 3;

    public const int AudioBitRate = 64_000;

    private const int BitsPerMegabit = 1_000_000;

    /// <summary>The largest whole number of megabits per second a bit rate can hold.</summary>
    private const int MaxBitrate = int.MaxValue / BitsPerMegabit;

    /// <summary>Hands the recorder camera's images to the writer; null while no movie is being recorded.</summary>
    public CameraInput? cameraInput;

    /// <summary>The movie writer of the running recording.</summary>
    public IMovieWriter? recorder;

#pragma warning disable IDE1006 // the field's published name
    /// <summary>The recording folder (the path given to <see cref="Init"/>).</summary>
    public string mediaDesitinationPath = "";
#pragma warning restore IDE1006

    /// <summary>"/" and the recording's time stamp (the title given to <see cref="Init"/>).</summary>
    public string title = "";

    /// <summary>The movie of the current (or last) recording, for the recording's manifest; null when it has none.</summary>
    public RecordedMovie? Movie => cameraInput is { } input && movieFile is { } file ? Describe(file, input.Images) : stoppedMovie;

    private string? movieFile;
    private int movieRate;
    private RecordedMovie? stoppedMovie;

    // Recording began before the camera's first frame told its configuration: the movie starts once it is known.
    private bool startsWithTheCamera;

    // The size the platform has readied a movie's pictures for, and whether "recordCam" is on in this scene.
    private (int Width, int Height) preparedSize;
    private bool? movieSwitchedOn;

    public void Init(string path, string title)
    {
        if (recorder is not null)
        {
            // A movie still being taken belongs to the previous recording: it ends in that one's folder.
            Engine.Log.Warning("A new recording started while the movie of the previous one was still being taken; that movie is finished now");
            StopTracking();
        }
        mediaDesitinationPath = path;
        this.title = title;
        movieFile = null;
        stoppedMovie = null;
        startsWithTheCamera = false;
        var config = FindConfigHandler();
        if (config is null)
        {
            Skip($"no {nameof(XRCameraConfigHandler)} on the object tagged {ARTags.SessionOrigin} or below it");
            return;
        }
        var (width, height) = GetScreenDimensions(config);
        if (width <= 0 || height <= 0)
        {
            // The camera has not delivered its first frame yet: the movie begins with it.
            Engine.Log.Info("The movie starts with the camera's first frame: the AR camera has no active configuration yet");
            startsWithTheCamera = true;
            MovieReports.Set(Engine, path, MovieState.Finishing, "The movie starts with the camera's first picture.");
            return;
        }
        Start(config, width, height, firstImageFrame: null);
    }

    // Once the configuration is known, a movie waiting for the camera starts, its first image in this frame. While
    // none runs and "recordCam" is on, the platform readies the movie's pictures a step a frame, so that pressing
    // record does not make them all in one frame.
    protected override void Update()
    {
        if (startsWithTheCamera && FindConfigHandler() is { } config && GetScreenDimensions(config) is ( > 0, > 0) size)
        {
            startsWithTheCamera = false;
            Start(config, size.width, size.height, Engine.Time.FrameCount);
        }
        else if (recorder is null && !startsWithTheCamera)
        {
            PrepareCapture();
        }
    }

    private void PrepareCapture()
    {
        movieSwitchedOn ??= !PlayerPrefsHandler.IsShutDown(Engine)
            && PlayerPrefsHandler.GetInstance(Engine)?.GetInt(PreferenceKeys.RecordCam, TrackerReferencer.MissingValue) > 0;
        if (movieSwitchedOn != true || FindConfigHandler() is not { } config
            || GetScreenDimensions(config) is not ( > 0, > 0) size || size == preparedSize
            || IVideoRecorder.Installed.Of(Engine)?.Capture is not { } capture)
        {
            return;
        }
        if (capture.Prepare(size.width, size.height))
        {
            preparedSize = size;
        }
    }

    private void Start(XRCameraConfigHandler config, int width, int height, int? firstImageFrame)
    {
        if (FindRecorderCamera() is null)
        {
            Skip($"no camera on an object tagged {RecorderTag}");
            return;
        }
        var videoRecorder = IVideoRecorder.Installed.Of(Engine);
        if (videoRecorder is not { } platform || platform.Capture is null)
        {
            Skip(videoRecorder?.CaptureUnavailableReason ?? "this platform has no video recorder");
            return;
        }
        int rate = config.activeXRCameraConfig?.FrameRate ?? 0;
        int fps = rate > 0 ? rate : DefaultFrameRate;
        InitRecorder(width, height, fps, ReadBitrate(), KeyframeIntervalSeconds, firstImageFrame);
    }

    /// <summary>The movie's size: the active configuration's image, turned upright while the screen is in portrait.</summary>
    public (int width, int height) GetScreenDimensions(XRCameraConfigHandler config)
    {
        var image = config.activeXRCameraConfig;
        int width = image?.Width ?? 0, height = image?.Height ?? 0;
        return Engine.Screen.CurrentOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown
            ? (height, width)
            : (width, height);
    }

    /// <summary>Starts the movie: a writer and the camera input on the recorder camera.</summary>
    /// <param name="firstImageFrame">The engine frame whose record the first image shows: by default the recording's first.</param>
    public void InitRecorder(int width, int height, int fps, int bitrate, int keyframeInterval, int? firstImageFrame = null)
    {
        if (IVideoRecorder.Installed.Of(Engine) is not { } platform || FindRecorderCamera() is not { } camera)
        {
            Skip("no video recorder or no recorder camera");
            return;
        }
        try
        {
            recorder = platform.CreateWriter(new MovieSettings(width, height, fps, 0, 0, bitrate * BitsPerMegabit, keyframeInterval, AudioBitRate), Path.GetFileName(mediaDesitinationPath));
        }
        catch (MovieWriterException e)
        {
            Engine.Log.Error("The movie could not be started: " + e.Message);
            MovieReports.Set(Engine, mediaDesitinationPath, MovieState.NotRecorded, "No movie: " + e.Message);
            Tell(e.Message);
            return;
        }
        try
        {
            // The movie begins with the recording's first frame record, taken two frames after the streams open.
            cameraInput = new CameraInput(recorder, firstImageFrame ?? Engine.Time.FrameCount + 2, camera);
        }
        catch (InvalidOperationException e)
        {
            Engine.Log.Error("The movie could not be started: " + e.Message);
            recorder.FinishWriting().ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            recorder = null;
            return;
        }
        movieFile = Path.GetFileName(mediaDesitinationPath + title + MovieSuffix);
        movieRate = fps;
        Engine.Log.Info($"Movie started: {width}x{height} at {fps} fps, {bitrate * BitsPerMegabit} bit/s, a keyframe every {keyframeInterval} s");
    }

    /// <summary>Stops taking images and finishes the movie in the background; it lands in the folder of the recording it belongs to.</summary>
    public void StopTracking()
    {
        preparedSize = default;
        if (startsWithTheCamera)
        {
            startsWithTheCamera = false;
            Skip("the recording stopped before the camera's first picture");
        }
        if (recorder is not { } writer)
        {
            return;
        }
        // Fixed now: by the time the movie is finished a new recording may have changed the fields.
        string folder = mediaDesitinationPath;
        string destination = mediaDesitinationPath + title + MovieSuffix;
        try
        {
            cameraInput?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Failure("The last images of the movie could not be taken", e);
        }
        if (cameraInput is { } input && movieFile is { } file)
        {
            stoppedMovie = Describe(file, input.Images);
        }
        cameraInput = null;
        recorder = null;
        if (stoppedMovie is { Images: 0 })
        {
            // Stopped before its first image: there is no movie to finish, and the manifest must name none.
            stoppedMovie = null;
            writer.FinishWriting().ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            Skip("the recording stopped before the movie's first image");
            return;
        }
        MovieDelivery.Start(Engine, writer, folder, destination);
    }

    protected override void OnDisable() => StopTracking();

    private RecordedMovie Describe(string file, ImageFrameLog images) => new(file, movieRate, [.. images.Runs], images.Images);

    private XRCameraConfigHandler? FindConfigHandler() =>
        Engine.FindWithTag(ARTags.SessionOrigin)?.GetComponentInChildren<XRCameraConfigHandler>();

    private Platform.Engine.Rendering.Camera? FindRecorderCamera() => Engine.FindWithTag(RecorderTag)?.GetComponent<Platform.Engine.Rendering.Camera>();

    /// <summary>"bitrate" in whole megabits per second; a value that would make no usable movie gives way to a usable one.</summary>
    private int ReadBitrate()
    {
        float stored = PlayerPrefsHandler.IsShutDown(Engine)
            ? DefaultBitrate
            : PlayerPrefsHandler.GetInstance(Engine)?.GetFloat(PreferenceKeys.Bitrate, DefaultBitrate) ?? DefaultBitrate;
        if (float.IsNaN(stored))
        {
            stored = DefaultBitrate;
        }
        int bitrate = (int)System.Math.Clamp(stored, 0f, MaxBitrate);
        if (bitrate < 1)
        {
            Engine.Log.Warning($"The bit rate {stored} Mbit/s is too low for a movie; 1 Mbit/s is used");
            return 1;
        }
        return bitrate;
    }

    // The card of the take says so: a take never loses its movie without a word.
    private void Skip(string reason)
    {
        Engine.Log.Info("This recording has no movie: " + reason);
        MovieReports.Set(Engine, mediaDesitinationPath, MovieState.NotRecorded, "No movie: " + reason + ".");
    }

    private void Tell(string message)
    {
        if (!LogManager.IsShutDown(Engine) && LogManager.GetInstance(Engine) is { } messages)
        {
            messages.Log(message, LogManager.Message.Warning);
        }
    }
}
