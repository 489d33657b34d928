/*
 * Checks how PersonLooks turns blend shape weights and a head pose into the transforms of a
 * person's scene objects. Each test applies an update, mostly through Show, and then reads a named
 * part through Part. No engine step is needed, as Update moves the parts directly.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Tests.AR;

/// <summary>The user the front camera shows takes the expression the face is animated with.</summary>
public class PersonLooksTests
{
    private readonly SceneObject person;
    private readonly PersonLooks looks;
    /// <summary>
    /// One weight per blend shape, indexed by the enum's value. xUnit builds a new instance for
    /// each test, so it starts as all zeros, a neutral face.
    /// </summary>
    private readonly float[] expression = new float[Enum.GetValues<ARFaceBlendShape>().Length];

    public PersonLooksTests()
    {
        var engine = new EngineRuntime();
        person = engine.CreateObject("Person");
        looks = new PersonLooks(person, new FaceMeshModel(), layer: 1);
    }

    private Transform Part(string path)
    {
        var obj = person;
        // Walks down one child per path segment; a wrong name fails the test with a null
        // reference.
        foreach (string name in path.Split('/'))
        {
            obj = obj.FindChild(name)!;
        }
        return obj.Transform;
    }

    private void Show(ARFaceBlendShape shape, float weight)
    {
        // Clearing first leaves one shape active at a time, so a blink from an earlier call cannot
        // affect the next check.
        Array.Clear(expression);
        expression[(int)shape] = weight;
        looks.Update(Pose.Identity, expression);
    }

    [Fact]
    public void The_eyes_close_with_the_blink_and_the_irises_follow_the_gaze()
    {
        Show(ARFaceBlendShape.EyeBlinkLeft, 0f);
        Assert.Equal(1f, Part("Head/Eye Left").LocalScale.Y, 3);
        Show(ARFaceBlendShape.EyeBlinkLeft, 1f);
        Assert.True(Part("Head/Eye Left").LocalScale.Y < 0.1f);
        Assert.Equal(1f, Part("Head/Eye Right").LocalScale.Y, 3);

        // Looking in turns both irises towards the nose: the left one (at −X) to +X, the right one to −X.
        Show(ARFaceBlendShape.EyeLookInLeft, 1f);
        Assert.True(Part("Head/Eye Left/Iris").LocalPosition.X > 0.003f);
        Show(ARFaceBlendShape.EyeLookInRight, 1f);
        Assert.True(Part("Head/Eye Right/Iris").LocalPosition.X < -0.003f);
    }

    [Fact]
    public void The_mouth_opens_with_the_jaw_and_shows_the_teeth()
    {
        Show(ARFaceBlendShape.JawOpen, 0f);
        // The closed height is measured, not assumed, so the factor of five holds whatever the
        // mouth's size.
        float closed = Part("Head/Mouth").LocalScale.Y;
        Assert.Equal(Vector3.Zero, Part("Head/Teeth").LocalScale);

        Show(ARFaceBlendShape.JawOpen, 1f);
        Assert.True(Part("Head/Mouth").LocalScale.Y > closed * 5f);
        Assert.True(Part("Head/Teeth").LocalScale.X > 0f);
    }

    [Fact]
    public void The_head_moves_with_the_tracked_pose_while_the_shoulders_stay()
    {
        // Read before the update, so the comparison shows that the pose moves the head alone.
        var shoulders = Part("Body/Shoulders").Position;
        var turned = new Pose(new Vector3(0.01f, 0f, 0f), Platform.Engine.Math.Rotation.FromEuler(0f, 20f, 0f));

        looks.Update(turned, expression);

        Assert.Equal(turned.Position, Part("Head").LocalPosition);
        Assert.Equal(shoulders, Part("Body/Shoulders").Position);
    }
}
