using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The user in front of the front camera: a head held still in the room (with natural small motions) that the
/// camera tracks while its face is in view and facing it, and a body the camera image shows.
/// </summary>
internal sealed class SimulatedFace
{
    /// <summary>How far in front of the front camera the face is when tracking begins.</summary>
    public const float HoldingDistance = 0.42f;

    private const float MinDistance = 0.15f;
    private const float MaxDistance = 1.3f;
    private const float MaxTurnAway = 60f;
    private const float ViewMargin = 0.9f;

    private static readonly Color m_Skin = new(0.86f, 0.66f, 0.55f);

    private readonly FaceMeshModel model;
    private readonly ExpressionAnimator animator;
    private readonly (float Frequency, float Phase)[] sway = new (float, float)[6];
    private readonly ArFaceData data = new();
    private readonly List<Renderer> renderers = [];
    private Pose anchor = Pose.Identity;
    private SceneObject? person;
    private Mesh? faceMesh;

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

    /// <summary>Places the head facing the front camera at holding distance.</summary>
    public void Anchor(Pose frontCamera)
    {
        var position = frontCamera.TransformPoint(new Vector3(0f, 0f, HoldingDistance));
        var toCamera = frontCamera.Position - position;
        toCamera.Y = 0f;
        var facing = toCamera.LengthSquared() > 1e-6f ? toCamera : -frontCamera.Forward;
        anchor = new Pose(position, Engine.Math.Rotation.LookRotation(facing, Vector3.UnitY));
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
        var turn = Engine.Math.Rotation.FromEuler(Wave(3, 5f), Wave(4, 9f), Wave(5, 3f));
        return anchor.Multiply(new Pose(offset, turn));
    }

    /// <summary>
    /// Moves the head and the expression on to <paramref name="time"/> and decides whether the camera tracks the
    /// face; when it does, <see cref="Data"/> holds the face in session space. <paramref name="newId"/> names a face found anew.
    /// </summary>
    public bool Update(float time, Pose cameraRoom, CameraView view, Pose sessionFromRoom, bool reportBlendShapes, Func<TrackableId> newId)
    {
        animator.Update(time);
        model.Deform(animator.Coefficients, data.Vertices);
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
        return true;
    }

    /// <summary>The person's renderers (head, face, body) under <paramref name="parent"/>, hidden until shown.</summary>
    public void CreateVisuals(SceneObject parent, int layer)
    {
        person = parent.CreateChild("Simulated Person");
        faceMesh = new Mesh();
        var face = person.CreateChild("Face").AddComponent<MeshRenderer>();
        face.Mesh = faceMesh;
        Add(face, "Skin", m_Skin, null, layer);
        AddPart("Head", PrimitiveShape.Sphere, new Vector3(0f, 0.01f, -0.012f), new Vector3(0.155f, 0.21f, 0.19f), m_Skin, null, layer);
        AddPart("Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.075f, -0.025f), new Vector3(0.172f, 0.13f, 0.2f), new Color(0.22f, 0.14f, 0.09f), "fabric", layer);
        AddPart("Neck", PrimitiveShape.Cube, new Vector3(0f, -0.13f, -0.035f), new Vector3(0.1f, 0.09f, 0.1f), m_Skin, null, layer);
        AddPart("Body", PrimitiveShape.Cube, new Vector3(0f, -0.4f, -0.1f), new Vector3(0.42f, 0.45f, 0.22f), new Color(0.25f, 0.35f, 0.55f), "fabric", layer);
        SetVisible(false);
    }

    public void SetVisible(bool visible)
    {
        foreach (var renderer in renderers)
        {
            renderer.Visible = visible;
        }
    }

    private void UpdateVisuals(Pose head)
    {
        if (person is null || faceMesh is null)
        {
            return;
        }
        head.ApplyLocally(person.Transform);
        faceMesh.Vertices.Clear();
        faceMesh.Vertices.AddRange(data.Vertices);
        if (faceMesh.Triangles.Count == 0)
        {
            faceMesh.Triangles.AddRange(model.Indices);
            faceMesh.Uv.AddRange(model.Uvs);
            faceMesh.Colors.AddRange(model.Colors);
        }
        faceMesh.MarkChanged();
    }

    private void AddPart(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, string? texture, int layer)
    {
        var obj = person!.CreateChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        Add(renderer, name, color, texture, layer);
    }

    private void Add(Renderer renderer, string name, Color color, string? texture, int layer)
    {
        renderer.Material = new Material(name) { Color = color, TextureName = texture };
        renderer.Layer = layer;
        renderers.Add(renderer);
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
