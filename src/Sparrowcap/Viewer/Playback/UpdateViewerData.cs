using System.Collections;
using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Viewer.Playback;

/// <summary>
/// The playback clock: one record index per rendered frame, 0 … <see cref="FrameEnd"/> and round again. It runs from
/// the moment the viewer template starts; views set the end from their record count and read <see cref="frame"/>.
/// </summary>
public sealed class UpdateViewerData : Component
{
    public const string NegativeFrameEndWarning = "Tried to set a negative frame end value: ";

    /// <summary>Index of the record the views show.</summary>
    public int frame;

    /// <summary>While true the clock stands still.</summary>
    public bool pause;

    private int frameEnd = 125;

    /// <summary>Index of the last record; the clock wraps after it.</summary>
    public int FrameEnd => frameEnd;

    /// <summary>The record count a view set the end from; 0 until one has.</summary>
    public int Frames { get; private set; }

    protected override void Start() => StartTask(UpdateData());

    /// <summary>One step per frame, taken at the end of each frame, for as long as the clock lives.</summary>
    public IEnumerator UpdateData()
    {
        while (true)
        {
            Step();
            yield return new WaitForEndOfFrame();
        }
    }

    /// <summary>Sends the clock to the last record, so that its next step starts the recording over.</summary>
    public void Reset() => frame = frameEnd;

    public void Pause() => pause = !pause;

    /// <summary>Sets the last index from a record count; fewer than 3 records show the first one only.</summary>
    public void SetFrameEnd(int frames)
    {
        Frames = frames;
        if (frames < 3)
        {
            frameEnd = 0;
            Engine.Log.Warning(NegativeFrameEndWarning + frames.ToString(CultureInfo.InvariantCulture));
            return;
        }
        frameEnd = frames - 1;
    }

    private void Step()
    {
        if (pause)
        {
            return;
        }
        frame = frame < frameEnd ? frame + 1 : 0;
    }
}
