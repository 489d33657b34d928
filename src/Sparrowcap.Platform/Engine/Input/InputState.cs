using System.Numerics;

namespace Sparrowcap.Platform.Engine.Input;

/// <summary>
/// Touches and keys of the current frame. A host (window or script) says where fingers are and which keys are down;
/// at the start of each frame the phases are derived from the previous frame.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, Vector2> fingersWanted = [];
    private readonly Dictionary<int, Vector2> fingersLastFrame = [];
    private readonly List<Touch> touches = [];
    private readonly HashSet<Key> keysWanted = [];
    private readonly HashSet<Key> keysHeld = [];
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<Key> keysUp = [];
    private readonly Queue<Key> pressedOnce = new();
    private readonly Dictionary<Key, int> pressCounts = [];
    private readonly System.Text.StringBuilder typedWanted = new();
    private float scrollWanted;
    private Vector2 scrollPositionWanted;

    public int TouchCount => touches.Count;

    /// <summary>How the device is held, as its host's sensors report it; <see cref="DeviceOrientation.Unknown"/> until one does.</summary>
    public DeviceOrientation DeviceOrientation { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Puts a finger down at (or moves it to) a pixel position.</summary>
    public void SetFinger(int fingerId, Vector2 position) => fingersWanted[fingerId] = position;

    /// <summary>Lifts a finger; it reports Ended in the next frame.</summary>
    public void ReleaseFinger(int fingerId) => fingersWanted.Remove(fingerId);

    public void ReleaseAllFingers() => fingersWanted.Clear();

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            keysWanted.Add(key);
        }
        else
        {
            keysWanted.Remove(key);
        }
    }

    /// <summary>The characters typed for this frame (empty when none were).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// Set while a text field is being edited: the keys then type into it, and what moves with keys (the simulated
    /// device) leaves them alone.
    /// </summary>
    public bool TextEntryActive { get; set; }

    /// <summary>The host reports typed characters; they add up until the next frame.</summary>
    public void TypeText(string text) => typedWanted.Append(text);

    /// <summary>A key pressed and released within one frame (as a script or a quick typist delivers it).</summary>
    public void TapKey(Key key) => pressedOnce.Enqueue(key);

    /// <summary>Scroll wheel notches this frame (positive = wheel turned away from the user, towards a list's top) and where the pointer was.</summary>
    public float ScrollDelta { get; private set; }

    public Vector2 ScrollPosition { get; private set; }

    /// <summary>The host reports scroll wheel notches at a pixel position; they add up until the next frame.</summary>
    public void AddScroll(Vector2 position, float notches)
    {
        scrollWanted += notches;
        scrollPositionWanted = position;
    }

    public bool GetKey(Key key) => keysHeld.Contains(key);

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    public bool GetKeyUp(Key key) => keysUp.Contains(key);

    /// <summary>How often the key was pressed for this frame: several quick presses between two frames each count.</summary>
    public int GetKeyPresses(Key key) => pressCounts.GetValueOrDefault(key);

    public IReadOnlyCollection<Key> KeysDownThisFrame => keysDown;

    /// <summary>Derives this frame's touches and key edges from what the host set.</summary>
    internal void BeginFrame()
    {
        touches.Clear();
        foreach (var (id, last) in fingersLastFrame)
        {
            if (!fingersWanted.ContainsKey(id))
            {
                touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
            }
        }
        foreach (var (id, position) in fingersWanted)
        {
            if (fingersLastFrame.TryGetValue(id, out var last))
            {
                var delta = position - last;
                touches.Add(new Touch(id, position, delta, delta.LengthSquared() > 1e-6f ? TouchPhase.Moved : TouchPhase.Stationary));
            }
            else
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }
        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
        fingersLastFrame.Clear();
        foreach (var (id, position) in fingersWanted)
        {
            fingersLastFrame[id] = position;
        }

        TypedText = typedWanted.Length == 0 ? "" : typedWanted.ToString();
        typedWanted.Clear();
        ScrollDelta = scrollWanted;
        ScrollPosition = scrollPositionWanted;
        scrollWanted = 0;

        keysDown.Clear();
        keysUp.Clear();
        pressCounts.Clear();
        foreach (var key in keysWanted)
        {
            if (keysHeld.Add(key))
            {
                keysDown.Add(key);
                CountPress(key);
            }
        }
        foreach (var key in keysHeld.ToArray())
        {
            if (!keysWanted.Contains(key))
            {
                keysHeld.Remove(key);
                keysUp.Add(key);
            }
        }
        while (pressedOnce.Count > 0)
        {
            var key = pressedOnce.Dequeue();
            keysDown.Add(key);
            keysUp.Add(key);
            CountPress(key);
        }
    }

    private void CountPress(Key key) => pressCounts[key] = pressCounts.GetValueOrDefault(key) + 1;
}
