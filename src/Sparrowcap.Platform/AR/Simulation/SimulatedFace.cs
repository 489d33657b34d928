using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The user in front of the front camera: a head held still in the room (with natural small motions) that the
/// camera tracks while its face is in view and facing it, and a body the camera image shows.
/// </summary>
internal sealed class SimulatedFace
{
    /// <summary>How far in front of the front camera the face is when tracking begins.</summary>
    public const float HoldingDistance = 0.36f;

    private const float MinDistance = 0.15f;
    private const float MaxDistance = 1.3f;
    private const float MaxTurnAway = 60f;
    private const float ViewMargin = 0.9f;

    /// <summary>How much of the way towards the phone the head is bowed.</summary>
    private const float LeanShare = 0.7f;

    /// <summary>Rows and columns of the finer grid of the face the camera image shows.</summary>
    private const int FaceRows = 52;
    private const int FaceColumns = 36;

    private readonly FaceMeshModel model;
    private readonly ExpressionAnimator animator;
    private readonly (float Frequency, float Phase)[] sway = new (float, float)[6];
    private readonly ArFaceData data = new();
    private Pose anchor = Pose.Identity;
    private float lean;
    private SceneObject? person;
    private PersonLooks? looks;

    public SimulatedFace(FaceMeshModel model, RandomGenerator random)
    {
        this.model = model;
        animator = new ExpressionAnimator(random);
        for (int i = 0; i < sway.Length; i++)
        {
            sway[i] = (random.Range(0.05f, 0.35f), random.Range(0f, MathF.Tau));
        }
        data.Indices.AddRange(model.Indices);
        data.Uvs.AddRange(model.Uvs);
        data.Vertices.AddRange(model.Neutral);
    }

    /// <summary>The user has turned away or covered the camera: nothing to track.</summary>
    public bool Hidden { get; set; }

    public bool IsAnchored { get; private set; }

    public bool IsTracked { get; private set; }

    public ArFaceData Data => data;

    public ReadOnlySpan<float> Coefficients => animator.Coefficients;

    /// <summary>
    /// Places the user upright, facing the front camera at holding distance, the head bowed (or raised) most of the
    /// way towards the phone, as people look at the phone they hold.
    /// </summary>
    public void Anchor(Pose frontCamera)
    {
        var position = frontCamera.TransformPoint(new Vector3(0f, 0f, HoldingDistance));
        var toCamera = frontCamera.Position - position;
        var level = toCamera with { Y = 0f };
        var facing = level.LengthSquared() > 1e-6f ? level : -frontCamera.Forward;
        anchor = new Pose(position, Engine.Math.Rotation.LookRotation(facing, Vector3.UnitY));
        lean = level.LengthSquared() > 1e-6f ? LeanShare * MathF.Atan2(-toCamera.Y, level.Length()) * 180f / MathF.PI : 0f;
        IsAnchored = true;
    }

    /// <summary>Forgets the face; it is found again (with a new identity) once in view.</summary>
    public void Lose()
    {
        IsTracked = false;
        IsAnchored = false;
    }

    /// <summary>The head's pose in room space at an engine time.</summary>
    public Pose HeadPose(float time)
    {
        float Wave(int i, float amplitude) => amplitude * MathF.Sin(MathF.Tau * sway[i].Frequency * time + sway[i].Phase);
        var offset = new Vector3(Wave(0, 0.012f), Wave(1, 0.008f) + 0.002f * MathF.Sin(MathF.Tau * 0.25f * time), Wave(2, 0.015f));
        var turn = Engine.Math.Rotation.FromEuler(lean + Wave(3, 5f), Wave(4, 9f), Wave(5, 3f));
        return anchor.Multiply(new Pose(offset, turn));
    }

    /// <summary>
    /// Moves the head and the expression on to <paramref name="time"/> and decides whether the camera tracks the
    /// face; when it does, <see cref="Data"/> holds the face in session space. <paramref name="newId"/> names a face found anew.
    /// </summary>
    public bool Update(float time, Pose cameraRoom, CameraView view, Pose sessionFromRoom, bool reportBlendShapes, Func<TrackableId> newId, ReplayedFrame? replayed = null)
    {
        if (replayed is not null)
        {
            return Replay(replayed, sessionFromRoom, reportBlendShapes, newId);
        }
        animator.Update(time);
        model.Deform(animator.Coefficients, data.Vertices);
        data.EulerAngles = null;
        var head = HeadPose(time);
        UpdateVisuals(head);
        bool visible = IsAnchored && !Hidden && InView(head, cameraRoom, view);
        if (!visible)
        {
            IsTracked = false;
            return false;
        }
        if (!IsTracked)
        {
            data.Id = newId();
            IsTracked = true;
        }
        data.Pose = sessionFromRoom.Multiply(head);
        Report(reportBlendShapes);
        return true;
    }

    /// <summary>
    /// A replayed face take's frame: the face where the recording has it (its recorded numbers as they are), with
    /// the recorded expression or mesh when the frame brought one; no face while the recording had none.
    /// </summary>
    private bool Replay(ReplayedFrame replayed, Pose sessionFromRoom, bool reportBlendShapes, Func<TrackableId> newId)
    {
        if (replayed.BlendShapes is { } coefficients)
        {
            animator.Hold(coefficients);
        }
        if (replayed.FaceVertices is { } vertices)
        {
            data.Vertices.Clear();
            data.Vertices.AddRange(vertices);
        }
        else if (replayed.BlendShapes is not null)
        {
            model.Deform(animator.Coefficients, data.Vertices);
        }
        if (replayed.Face is not { } recorded || Hidden)
        {
            IsTracked = false;
            return false;
        }
        var session = recorded.ToPose();
        UpdateVisuals(sessionFromRoom.Inverse().Multiply(session));
        if (!IsTracked)
        {
            data.Id = newId();
            IsTracked = true;
        }
        data.Pose = session;
        data.EulerAngles = recorded.EulerAngles;
        Report(reportBlendShapes);
        return true;
    }

    private void Report(bool reportBlendShapes)
    {
        data.Revision++;
        data.BlendShapes.Clear();
        if (reportBlendShapes)
        {
            var coefficients = animator.Coefficients;
            for (int i = 0; i < coefficients.Length; i++)
            {
                data.BlendShapes.Add(new ARBlendShapeCoefficient((ARFaceBlendShape)i, coefficients[i]));
            }
        }
    }

    /// <summary>The person's renderers (head, face, body) under <paramref name="parent"/>, hidden until shown.</summary>
    public void CreateVisuals(SceneObject parent, int layer)
    {
        person = parent.CreateChild("Simulated Person");
        looks = new PersonLooks(person, new FaceMeshModel(FaceRows, FaceColumns), layer);
        SetVisible(false);
    }

    public void SetVisible(bool visible) => looks?.SetVisible(visible);

    private void UpdateVisuals(Pose head)
    {
        if (person is null || looks is null)
        {
            return;
        }
        anchor.ApplyLocally(person.Transform);
        looks.Update(anchor.Inverse().Multiply(head), animator.Coefficients);
    }

    /// <summary>In the camera's view, near enough, and turned towards the camera.</summary>
    private static bool InView(Pose head, Pose camera, CameraView view)
    {
        var faceCenter = head.TransformPoint(new Vector3(0f, 0f, 0.06f));
        var local = camera.InverseTransformPoint(faceCenter);
        if (local.Z < MinDistance || local.Z > MaxDistance
            || MathF.Abs(local.X) > local.Z * view.TanHalfWidth * ViewMargin
            || MathF.Abs(local.Y) > local.Z * view.TanHalfHeight * ViewMargin)
        {
            return false;
        }
        var toCamera = Vector3.Normalize(camera.Position - faceCenter);
        return Vector3.Dot(head.Forward, toCamera) >= MathF.Cos(MaxTurnAway * MathF.PI / 180f);
    }
}
