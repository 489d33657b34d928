using System.Buffers;
using System.Globalization;
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Recording.Environment;

/// <summary>
/// Records a sample of the feature point cloud at every cloud update (the "cloud" stream): a fraction of the
/// points, given by the preference "pointDensity", and always the last point. The stream closes at the first
/// update after the stop, or at the end of the frame after the stop when no update comes by then.
/// Each update's sample is held back until the next one arrives, so that whatever ends the stream closes it with
/// real points and a complete document.
/// </summary>
public sealed class PointCloudHandler : Component, IInit, IStop, IPrefix, IRecordedStream
{
    public const float DefaultPointDensity = 0.05f;

    private static readonly EngineLocal<JsonBatch> m_Contents = new();
    private static readonly RecordingStream m_Stream = RecordingStream.PointCloud;

    /// <summary>The cloud of the object tagged <c>pointCloud</c>, found when a stream opens unless set.</summary>
    public ARPointCloud? arPointCloud;

    /// <summary>The stream file; empty while no stream is open.</summary>
    public string filePath = "";

    /// <summary>The recording has stopped: the next cloud update closes the stream.</summary>
    public bool lastFrame;

    /// <summary>A stream is open.</summary>
    public bool recording;

    /// <summary>Fraction of each update's points that is recorded, 0 (only the last point) to 1 (every point).</summary>
    public float pointDensity = DefaultPointDensity;

    /// <summary>Whether the last update caused a write.</summary>
    public bool write;

    // The two samples trade places when a new one is held, so neither is ever copied.
    private ArrayBufferWriter<byte> heldSample = new();
    private ArrayBufferWriter<byte> newSample = new();
    private bool holding;
    private int heldPoints;
    private int newPoints;
    private ARPointCloud? subscribedCloud;
    private StepTask? closeTask;

    public StreamTally Tally { get; } = new(RecordNumbering.None);

    public string j_Prefix() => m_Stream.Suffix;

    public void Init(string path, string title)
    {
        if (recording)
        {
            Engine.Log.Warning($"The point cloud stream {filePath} was still open when a new recording started; it is closed first");
            CloseStream();
        }
        pointDensity = ReadPointDensity();
        filePath = m_Stream.FilePath(path, title);
        lastFrame = false;
        holding = false;
        write = false;
        m_Contents.For(Engine).Open(Engine.FileSystem, filePath, m_Stream, Tally.Close);
        Tally.Open(filePath, m_Stream, Engine.Time);
        if (arPointCloud is null || arPointCloud.IsDestroyed)
        {
            arPointCloud = Engine.FindWithTag(ARTags.PointCloud)?.GetComponent<ARPointCloud>();
        }
        if (arPointCloud is null)
        {
            Engine.Log.Warning($"No point cloud (no object tagged {ARTags.PointCloud} with one): the cloud stream {filePath} stays empty");
        }
        ReceivePointCloud();
        recording = true;
    }

    public void StopTracking()
    {
        Engine.Log.Info("Stopped PC Tracking");
        lastFrame = true;
        if (!recording)
        {
            return;
        }
        if (IsActiveAndEnabled)
        {
            closeTask = StartTask(ClosingDeadline.AfterClosingFrame(CloseWithoutUpdate));
        }
        else
        {
            CloseStream();
        }
    }

    /// <summary>
    /// Listens to the cloud's updates. A stream ends its subscription when it closes, and a new one opens only after
    /// the last one closed, so the handler never hears an update twice.
    /// </summary>
    public void ReceivePointCloud()
    {
        if (arPointCloud is not null)
        {
            arPointCloud.Updated += OnPointCloudChanged;
            subscribedCloud = arPointCloud;
        }
    }

    public void OnPointCloudChanged(ARPointCloudUpdatedEventArgs update)
    {
        if (lastFrame)
        {
            Engine.Log.Info("unsub from pc update");
            Unsubscribe();
        }
        try
        {
            GetCurrentPoints(update.PointCloud.Positions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The point cloud stream {filePath} could not be written ({e.Message}); it ends here");
            EndStream();
        }
    }

    /// <summary>Samples the points of an update into the stream; an update without points adds nothing, but a closing one still closes.</summary>
    public void GetCurrentPoints(IReadOnlyList<Vector3>? positions)
    {
        if (!recording)
        {
            return;
        }
        int count = positions?.Count ?? 0;
        if (count == 0)
        {
            if (lastFrame)
            {
                CloseStream();
            }
            return;
        }
        SetupSerializableData(positions!, GetStep(count, pointDensity));
        WriteDataToFile();
    }

    /// <summary>
    /// Every how many points one is recorded so that about <paramref name="usedPercent"/> of
    /// <paramref name="arrayLength"/> points are; all of them count for a fraction above 1. Single precision, as the
    /// recordings have always been sampled.
    /// </summary>
    public static int GetStep(int arrayLength, float usedPercent)
    {
        float used = MathF.Min(usedPercent, 1f);
        float product = (float)(arrayLength * used);
        if (product > 1f)
        {
            return (int)MathF.Floor((float)(arrayLength / product));
        }
        return arrayLength;
    }

    /// <summary>
    /// Serialises the points at 0, step, 2·step, … below count − step, and the last point, as this update's sample;
    /// the previous update's sample goes to the batch, and on the closing update this one follows it as the last.
    /// </summary>
    public void SetupSerializableData(IReadOnlyList<Vector3> points, int step)
    {
        step = System.Math.Max(step, 1);
        WriteSample(points, step);

        var batch = m_Contents.For(Engine);
        if (holding)
        {
            Tally.Count(0, heldPoints);
            batch.Add(Engine.FileSystem, filePath, heldSample.WrittenSpan, lastFrame: false);
        }
        if (lastFrame)
        {
            Tally.Count(0, newPoints);
            batch.Add(Engine.FileSystem, filePath, newSample.WrittenSpan, lastFrame: true);
            holding = false;
        }
        else
        {
            (heldSample, newSample) = (newSample, heldSample);
            heldPoints = newPoints;
            holding = true;
        }
        write = batch.write;
    }

    // The sampled points straight into the new sample, each written as the serialiser writes a Vector3 and
    // separated by commas, with no list brackets: the sample is the run of elements alone.
    private void WriteSample(IReadOnlyList<Vector3> points, int step)
    {
        newSample.ResetWrittenCount();
        newPoints = 0;
        for (int index = 0; index < points.Count - step; index += step)
        {
            WritePoint(points[index]);
        }
        WritePoint(points[^1]);
    }

    private void WritePoint(Vector3 point)
    {
        var text = newSample.GetSpan(JsonText.MaxVector3Length + 1);
        int length = 0;
        if (newPoints > 0)
        {
            text[length++] = (byte)',';
        }
        length += JsonText.Write(point, text[length..]);
        newSample.Advance(length);
        newPoints++;
    }

    /// <summary>After the closing write the stream is finished.</summary>
    public void WriteDataToFile()
    {
        if (write && lastFrame)
        {
            EndStream();
        }
    }

    protected override void OnDisable()
    {
        if (recording)
        {
            CloseStream();
        }
        Unsubscribe();
    }

    protected override void OnApplicationQuit()
    {
        if (recording)
        {
            CloseStream();
        }
    }

    // The deadline after the stop: a cloud update before it has closed the stream already.
    private void CloseWithoutUpdate()
    {
        if (recording)
        {
            Engine.Log.Info($"No point cloud update after the stop: the cloud stream {filePath} is closed with the updates it has");
            CloseStream();
        }
    }

    /// <summary>Ends the stream with the held sample as its last element (an empty list when no update came).</summary>
    private void CloseStream()
    {
        try
        {
            var batch = m_Contents.For(Engine);
            if (holding)
            {
                Tally.Count(0, heldPoints);
                batch.Add(Engine.FileSystem, filePath, heldSample.WrittenSpan, lastFrame: true);
            }
            else
            {
                batch.End(Engine.FileSystem, filePath);
            }
        }
        finally
        {
            EndStream();
        }
    }

    private void EndStream()
    {
        recording = false;
        holding = false;
        filePath = "";
        Unsubscribe();
        StopTask(closeTask);
        closeTask = null;
    }

    private void Unsubscribe()
    {
        if (subscribedCloud is not null)
        {
            subscribedCloud.Updated -= OnPointCloudChanged;
            subscribedCloud = null;
        }
    }

    private float ReadPointDensity()
    {
        float density = PlayerPrefsHandler.GetInstance(Engine)?.GetFloat(PreferenceKeys.PointDensity, DefaultPointDensity) ?? DefaultPointDensity;
        if (float.IsNaN(density))
        {
            Engine.Log.Warning($"The point density preference is not a number; {DefaultPointDensity.ToString(CultureInfo.InvariantCulture)} is used");
            return DefaultPointDensity;
        }
        if (density > 1f)
        {
            Engine.Log.Warning($"The point density preference {density.ToString(CultureInfo.InvariantCulture)} is above 1; every point is recorded");
            return 1f;
        }
        return density;
    }
}
