/*
 * Checks the frame numbers that the records of each stream carry. The first well-formed stream of
 * m_EveryFrame becomes the reference; the later ones are compared with it, and the face pose
 * frames must be found in it. CheckRun tests for steps of one, CheckRising only for growth and
 * membership. Because the face pose check uses the reference, it has to come after the loop that
 * picks it.
 */
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// Frame numbers: the streams taken once per rendered frame run from 2 without gaps and hold the same frames; the
/// face pose, taken only while a face is tracked, rises and stays within them; the face update streams count their
/// updates one by one.
/// </summary>
internal sealed class FrameNumberCheck : IRecordingCheck
{
    /// <summary>
    /// The order matters: the earliest well-formed stream here is the one the others are measured
    /// against and named against in the messages.
    /// </summary>
    private static readonly RecordingStream[] m_EveryFrame = [RecordingStream.CameraPose, RecordingStream.CameraIntrinsics, RecordingStream.ScreenPosition];

    public void Check(RecordingStreams streams, ProblemList problems)
    {
        StreamFile? reference = null;
        int[] referenceFrames = [];
        foreach (var stream in m_EveryFrame)
        {
            if (streams.WellFormed(stream) is not { } file)
            {
                continue;
            }
            int[] frames = Frames(file);
            // The manager sets its counter to 1 and raises it before each frame call, so the first
            // record carries 2.
            CheckRun(file, frames, first: 2, problems);
            if (reference is null)
            {
                (reference, referenceFrames) = (file, frames);
            }
            else if (streams.Recovered ? !SameUpTo(frames, referenceFrames) : !frames.SequenceEqual(referenceFrames))
            {
                problems.Add(file.Name, 0, $"holds the frames {Span(frames)}, but {reference.Name} holds {Span(referenceFrames)}");
            }
        }
        if (streams.WellFormed(RecordingStream.FacePose) is { } facePose)
        {
            // Null, unlike an empty set, turns the membership test off: with no reference there is
            // nothing to look the frames up in.
            CheckRising(facePose, Frames(facePose), reference is null ? null : referenceFrames.ToHashSet(), problems);
        }
        foreach (var updates in new[] { RecordingStream.FaceMesh, RecordingStream.BlendShapes })
        {
            if (streams.WellFormed(updates) is { } file)
            {
                int[] frames = Frames(file);
                // A stream's own first number is passed as the expected start, so it may begin
                // anywhere and only later steps can fail. The 0 for an empty stream is never
                // compared, as the loop in CheckRun does not run.
                CheckRun(file, frames, first: frames.Length > 0 ? frames[0] : 0, problems);
            }
        }
    }

    // A recovered recording's streams were each cut after their last written batch, so they end at different frames.
    private static bool SameUpTo(int[] a, int[] b) => a.AsSpan(0, Math.Min(a.Length, b.Length)).SequenceEqual(b.AsSpan(0, Math.Min(a.Length, b.Length)));

    private static int[] Frames(StreamFile file) => [.. file.Records!.Value.EnumerateArray().Select(r => r.GetProperty("frame").GetInt32())];

    private static void CheckRun(StreamFile file, int[] frames, int first, ProblemList problems)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            // The expectation follows the number actually found before, so one gap gives one
            // problem: 2, 3, 5, 6 reports only the 5, since 6 rightly follows it.
            int expected = i == 0 ? first : frames[i - 1] + 1;
            if (frames[i] != expected)
            {
                problems.Add(file.Name, file.LineOf(i), i == 0
                    ? $"the first record carries frame {frames[i]}, not {first}"
                    : $"frame {frames[i]} follows frame {frames[i - 1]}");
            }
        }
    }

    private static void CheckRising(StreamFile file, int[] frames, HashSet<int>? recorded, ProblemList problems)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            // Gaps are allowed, repeats and steps back are not: 2, 5, 5, 9 reports the second 5
            // only. The i > 0 test keeps the first record from reading before the array.
            if (frames[i] < 2 || (i > 0 && frames[i] <= frames[i - 1]))
            {
                // A record reported here skips the membership test below, so it yields at most one
                // problem.
                problems.Add(file.Name, file.LineOf(i), i == 0 ? $"the first record carries frame {frames[i]}, before frame 2" : $"frame {frames[i]} follows frame {frames[i - 1]}");
            }
            else if (recorded is not null && !recorded.Contains(frames[i]))
            {
                problems.Add(file.Name, file.LineOf(i), $"frame {frames[i]} is not a frame of the recording");
            }
        }
    }

    /// <summary>
    /// Gives the count beside the ends because a gap does not show in the ends: 2, 3, 5 reads as 3
    /// frames 2–5.
    /// </summary>
    private static string Span(int[] frames) => frames.Length == 0 ? "no frames" : $"{frames.Length} frames {frames[0]}–{frames[^1]}";
}
