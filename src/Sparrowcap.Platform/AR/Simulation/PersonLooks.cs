/*
 * Builds a figure of the user once and then animates it from a head pose and a set of expression
 * coefficients. The constructor hangs fixed primitives under a body object and the face mesh,
 * skull, ears, hair, eyes and mouth under a head object. Update moves the head object, which
 * carries its children along, and then reshapes the face, eyes, mouth and teeth; the body is left
 * alone. Renderers are registered through Add, so SetVisible can switch the figure as a whole.
 * Moving parts are placed from stored rest positions, so nothing accumulates from one update to
 * the next.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// What the front camera shows of the user: shoulders and neck that stay where the user sits, and a head that moves
/// with the tracked head: a finely meshed face that takes the expression (brows, smile, jaw), eyes that blink and
/// look, a mouth that opens, ears and hair. Lit by the scene's light. Space: the user's own, +Z towards the camera.
/// </summary>
internal sealed class PersonLooks
{
    private static readonly Color m_Skin = new(0.86f, 0.66f, 0.55f);
    private static readonly Color m_Shirt = new(0.22f, 0.36f, 0.52f);
    private static readonly Color m_Hair = new(0.2f, 0.13f, 0.08f);

    private readonly FaceMeshModel model;
    /// <summary>
    /// Only its vertices change after construction; triangles, UVs and colours are filled once and
    /// rely on the vertex order staying the same.
    /// </summary>
    private readonly Mesh faceMesh = new();
    private readonly List<Renderer> renderers = [];
    private readonly Transform head;
    private readonly Eye[] eyes = new Eye[2];
    private readonly Transform mouth;
    private readonly Transform teeth;
    private readonly Vector3 mouthCenter;

    public PersonLooks(SceneObject person, FaceMeshModel model, int layer)
    {
        this.model = model;
        // Must be set before the first part is made, because Add copies it to each renderer.
        Layer = layer;
        var body = person.CreateChild("Body");
        Part(body, "Neck", PrimitiveShape.Sphere, new Vector3(0f, -0.105f, -0.045f), new Vector3(0.082f, 0.12f, 0.082f), m_Skin, 0.1f);
        Part(body, "Collar", PrimitiveShape.Sphere, new Vector3(0f, -0.165f, -0.04f), new Vector3(0.15f, 0.05f, 0.13f), new Color(0.17f, 0.28f, 0.42f), 0f);
        Part(body, "Shoulders", PrimitiveShape.Sphere, new Vector3(0f, -0.23f, -0.07f), new Vector3(0.46f, 0.16f, 0.22f), m_Shirt, 0f, "fabric");
        Part(body, "Torso", PrimitiveShape.Cube, new Vector3(0f, -0.42f, -0.07f), new Vector3(0.4f, 0.36f, 0.2f), m_Shirt, 0f, "fabric");

        head = person.CreateChild("Head").Transform;
        var headObject = head.SceneObject;
        faceMesh.Vertices.AddRange(model.Neutral);
        faceMesh.Triangles.AddRange(model.Indices);
        faceMesh.Uv.AddRange(model.Uvs);
        faceMesh.Colors.AddRange(model.Colors);
        faceMesh.MarkChanged();
        var face = headObject.CreateChild("Face").AddComponent<MeshRenderer>();
        face.Mesh = faceMesh;
        Add(face, "Face", Color.White, 0.15f, null);
        Part(headObject, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.01f, -0.012f), new Vector3(0.155f, 0.21f, 0.19f), m_Skin, 0.1f);
        Part(headObject, "Ear Left", PrimitiveShape.Sphere, new Vector3(-0.078f, 0f, -0.012f), new Vector3(0.02f, 0.05f, 0.032f), m_Skin, 0.1f);
        Part(headObject, "Ear Right", PrimitiveShape.Sphere, new Vector3(0.078f, 0f, -0.012f), new Vector3(0.02f, 0.05f, 0.032f), m_Skin, 0.1f);
        Part(headObject, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.075f, -0.035f), new Vector3(0.172f, 0.15f, 0.2f), m_Hair, 0.35f, "fabric");
        for (int i = 0; i < 2; i++)
        {
            // Eye calls back into Part while this constructor is still running, so it relies on
            // Layer and the head object being ready.
            eyes[i] = new Eye(this, headObject, i == 0 ? -1f : 1f);
        }
        // Sunk 4 mm behind the skin: with a depth of 14 mm, the mouth's ellipsoid comes only 3 mm
        // in front of it.
        mouthCenter = FaceMeshModel.Surface(new Vector2(0f, -0.515f)) + new Vector3(0f, 0f, -0.004f);
        // The unit scales of mouth and teeth last only until Update sets their real size, so call
        // Update before showing the figure.
        mouth = Part(headObject, "Mouth", PrimitiveShape.Sphere, mouthCenter, Vector3.One, new Color(0.22f, 0.06f, 0.07f), 0.2f);
        teeth = Part(headObject, "Teeth", PrimitiveShape.Sphere, mouthCenter, Vector3.One, new Color(0.95f, 0.93f, 0.88f), 0.6f);
    }

    private int Layer { get; }

    public void SetVisible(bool visible)
    {
        foreach (var renderer in renderers)
        {
            renderer.Visible = visible;
        }
    }

    /// <summary>Moves the head to <paramref name="headPose"/> (in the user's space) and shows the expression.</summary>
    public void Update(Pose headPose, ReadOnlySpan<float> coefficients)
    {
        headPose.ApplyLocally(head);
        // Deform writes into the mesh's own vertex list, so MarkChanged has to follow it.
        model.Deform(coefficients, faceMesh.Vertices);
        faceMesh.MarkChanged();
        foreach (var eye in eyes)
        {
            eye.Update(coefficients);
        }
        float open = Weight(coefficients, ARFaceBlendShape.JawOpen);
        float smile = (Weight(coefficients, ARFaceBlendShape.MouthSmileLeft) + Weight(coefficients, ARFaceBlendShape.MouthSmileRight)) / 2f;
        // From 1.5 mm closed to 21.5 mm with the jaw fully open.
        float height = 0.0015f + 0.02f * open;
        float width = 0.036f + 0.01f * smile;
        // The centre sinks as the mouth grows, so it opens mostly downwards: fully open, the top
        // edge is 2.75 mm above the rest position and the bottom edge 18.75 mm below it.
        mouth.LocalPosition = mouthCenter + new Vector3(0f, -0.008f * open, 0f);
        mouth.LocalScale = new Vector3(width, height, 0.014f);
        teeth.LocalPosition = mouthCenter + new Vector3(0f, -0.0015f - 0.001f * open, 0.002f);
        // A nearly closed mouth hides the teeth by zero scale, which still holds when SetVisible
        // turns their renderer on. Their height stops growing at 5 mm, reached at a jaw opening of
        // 0.55.
        teeth.LocalScale = open > 0.08f ? new Vector3(width * 0.8f, System.Math.Min(0.005f, height * 0.4f), 0.011f) : Vector3.Zero;
    }

    /// <summary>
    /// The enum's numeric value is the index, so the span must reach the highest shape used here or
    /// the access throws.
    /// </summary>
    private static float Weight(ReadOnlySpan<float> coefficients, ARFaceBlendShape shape) => coefficients[(int)shape];

    /// <summary>
    /// Position and scale are relative to the parent, including the parent's own scale.
    /// </summary>
    private Transform Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, float gloss, string? texture = null)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        Add(renderer, name, color, gloss, texture);
        return obj.Transform;
    }

    private void Add(Renderer renderer, string name, Color color, float gloss, string? texture)
    {
        var material = new Material(name) { Color = color, TextureName = texture };
        material.SetFloat(Material.GlossProperty, gloss);
        renderer.Material = material;
        renderer.Layer = Layer;
        renderers.Add(renderer);
    }

    /// <summary>One eye: a white, an iris and a pupil that follow the gaze, closed by the blink, with its lash line.</summary>
    private sealed class Eye
    {
        /// <summary>
        /// Half the white's height at an opening of 1; the lash line uses it to find the upper
        /// edge.
        /// </summary>
        private const float HalfHeight = 0.0062f;

        private readonly Transform opening;
        private readonly Transform iris;
        private readonly Transform lash;
        private readonly Vector3 center;
        private readonly float side;
        private readonly ARFaceBlendShape blink, wide, lookIn, lookOut, lookUp, lookDown;

        public Eye(PersonLooks looks, SceneObject headObject, float side)
        {
            this.side = side;
            bool left = side < 0f;
            blink = left ? ARFaceBlendShape.EyeBlinkLeft : ARFaceBlendShape.EyeBlinkRight;
            wide = left ? ARFaceBlendShape.EyeWideLeft : ARFaceBlendShape.EyeWideRight;
            lookIn = left ? ARFaceBlendShape.EyeLookInLeft : ARFaceBlendShape.EyeLookInRight;
            lookOut = left ? ARFaceBlendShape.EyeLookOutLeft : ARFaceBlendShape.EyeLookOutRight;
            lookUp = left ? ARFaceBlendShape.EyeLookUpLeft : ARFaceBlendShape.EyeLookUpRight;
            lookDown = left ? ARFaceBlendShape.EyeLookDownLeft : ARFaceBlendShape.EyeLookDownRight;
            string name = left ? "Eye Left" : "Eye Right";
            // A little in front of the skin, so that the eye shows between the lids at every expression.
            center = FaceMeshModel.Surface(new Vector2(0.36f * side, 0.21f)) + new Vector3(0f, 0f, 0.0075f);
            opening = headObject.CreateChild(name).Transform;
            opening.LocalPosition = center;
            looks.Part(opening.SceneObject, "White", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.025f, HalfHeight * 2f, 0.012f), new Color(0.95f, 0.94f, 0.9f), 0.8f);
            iris = looks.Part(opening.SceneObject, "Iris", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.0035f), new Vector3(0.0105f, 0.0105f, 0.006f), new Color(0.33f, 0.22f, 0.12f), 0.9f);
            // Sized in units of the iris: 0.45 of 10.5 mm is about 4.7 mm across, and its front
            // stands 0.3 mm proud of the iris.
            looks.Part(iris.SceneObject, "Pupil", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.3f), new Vector3(0.45f, 0.45f, 0.5f), new Color(0.03f, 0.03f, 0.03f), 1f);
            // Attached to the head instead of the opening, so a blink does not squash it.
            lash = looks.Part(headObject, name + " Lash", PrimitiveShape.Sphere, center, new Vector3(0.027f, 0.0016f, 0.011f), new Color(0.1f, 0.07f, 0.05f), 0.2f);
        }

        public void Update(ReadOnlySpan<float> coefficients)
        {
            // Neutral gives 1, a half blink 0.475. A full blink would give -0.05 and is held at
            // 0.05; fully wide is capped at 1.2.
            float open = System.Math.Clamp(1f - 1.05f * Weight(coefficients, blink) + 0.25f * Weight(coefficients, wide), 0.05f, 1.2f);
            opening.LocalScale = new Vector3(1f, open, 1f);
            // "In" looks towards the nose: +X for the left eye (at −X), −X for the right one.
            float across = (Weight(coefficients, lookIn) - Weight(coefficients, lookOut)) * -side;
            float up = Weight(coefficients, lookUp) - Weight(coefficients, lookDown);
            // The opening's vertical scale also applies to the iris, so dividing by it keeps the
            // travel at 3 mm while the lid narrows. The 0.3 floor limits this for a nearly shut
            // eye: at 0.05 the local offset is 10 mm, which shows as 0.5 mm.
            iris.LocalPosition = new Vector3(0.006f * across, 0.003f * up / System.Math.Max(open, 0.3f), 0.0035f);
            // Follows the white's upper edge, from 6.2 mm above the centre at an opening of 1 down
            // to 0.31 mm when shut.
            lash.LocalPosition = center + new Vector3(0f, HalfHeight * open, 0.0012f);
        }
    }
}
