using Sparrowcap.Platform.AR;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// Records the tracked face's expression coefficients at every update of the face (the blend shape "face" stream):
/// one record per update, numbered from 1 in each recording, every coefficient under its shape key name. Faces
/// whose tracking service reports no coefficients give no records. It follows the first face the face manager
/// adds, so that it exists (and registers itself) from the scene's start rather than with each face found. It
/// shares the "face" file name with the face mesh recorder: a scene carries one of the two.
/// </summary>
public sealed class ArKitBlendShapeHandler : BatchedFaceStreamRecorder
{
    private static readonly string[] m_ShapeKeys = Enum.GetNames<ARFaceBlendShape>();

    /// <summary>The face whose coefficients are recorded; null while none is tracked.</summary>
    public ARFace? m_Face;

    /// <summary>Updates recorded in this recording.</summary>
    public int frame;

    private ARFace? listening;

    protected override RecordingStream Stream => RecordingStream.BlendShapes;

    protected override void Start() => RecorderRegistration.RegisterItself(this);

    public override void OnFaceUpdate(ARTrackablesChangedEventArgs<ARFace> change)
    {
        if (IsLost(m_Face, change))
        {
            Follow(null);
        }
        if (m_Face is null && change.Added.Count > 0)
        {
            Follow(change.Added[0]);
            // A new face's first update is raised before the faces-changed notification that names it.
            UpdateFaceFeatures();
        }
    }

    /// <summary>The face's own update notification.</summary>
    public void OnUpdated(ARFaceUpdatedEventArgs update) => UpdateFaceFeatures();

    /// <summary>While recording: one record of the face's coefficients, when it reports any.</summary>
    public void UpdateFaceFeatures()
    {
        if (!recording || m_Face is not { IsDestroyed: false } face || face.BlendShapeCoefficients.Count == 0)
        {
            return;
        }
        var record = new BlendShapeData { frame = ++frame };
        record.blendShapes.Capacity = face.BlendShapeCoefficients.Count;
        foreach (var coefficient in face.BlendShapeCoefficients)
        {
            record.blendShapes.Add(new BlendShape { value = coefficient.Coefficient, shapeKey = m_ShapeKeys[(int)coefficient.BlendShape] });
        }
        AddRecord(record, record.frame, RecordJsonContext.Default.BlendShapeData);
    }

    protected override void OnOpened() => frame = 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen(m_Face);
    }

    protected override void OnDisable()
    {
        Engine.Log.Info("Disabled Manager, stop referencing");
        Listen(null);
        base.OnDisable();
    }

    private void Follow(ARFace? face)
    {
        m_Face = face;
        Listen(face);
    }

    private void Listen(ARFace? face)
    {
        if (listening is not null)
        {
            listening.Updated -= OnUpdated;
        }
        listening = face is { IsDestroyed: false } ? face : null;
        if (listening is not null)
        {
            listening.Updated += OnUpdated;
        }
    }
}
