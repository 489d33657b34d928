using System.Buffers;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording.Data;

public static class DataHelper
{
    /// <summary>The object's world position and world Euler angles (degrees) for the frame.</summary>
    public static PoseData GetPoseData(SceneObject obj, int frame) => GetPoseData(obj, frame, new PoseData());

    /// <summary>
    /// The object's pose for the frame, taken into <paramref name="record"/>: a recorder that writes each record as
    /// it takes it reuses one, so that recording a frame makes no garbage.
    /// </summary>
    public static PoseData GetPoseData(SceneObject obj, int frame, PoseData record)
    {
        record.pos = obj.Transform.Position;
        record.rot = obj.Transform.EulerAngles;
        record.frame = frame;
        return record;
    }

    /// <summary>
    /// The batching step: adds the serialised element <paramref name="json"/> to <paramref name="contents"/> and
    /// says whether the buffer is now due to be written. The last element closes the stream with "]}" and leaves the
    /// counter at 0 whatever it was; the element that fills a batch (the <paramref name="reqTick"/>-th) gets no
    /// separator because the line's writer adds it; every other element is followed by ",".
    /// </summary>
    public static (int tick, bool write) JsonContentTicker(bool lastFrame, int curTick, int reqTick, IBufferWriter<byte> contents, ReadOnlySpan<byte> json)
    {
        contents.Write(json);
        if (lastFrame)
        {
            contents.Write("]}"u8);
            return (0, true);
        }
        int tick = curTick + 1;
        if (tick >= reqTick)
        {
            return (0, true);
        }
        contents.Write(","u8);
        return (tick, false);
    }
}
