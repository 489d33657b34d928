using System.Globalization;
using System.Text;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// A recording folder written by hand, small enough to import in a blink: a camera take (poses at an even rate) or a
/// face take (a three-vertex face with updates, its pose and two blend shapes), with a manifest.
/// </summary>
internal static class SmallRecording
{
    /// <summary>A camera take of <paramref name="frames"/> frames at <paramref name="fps"/>; its folder.</summary>
    public static string Camera(TempFolder temp, string stamp, int fps = 30, int frames = 10, string under = "data")
    {
        string folder = $"{under}/{stamp}_cam";
        var poses = Enumerable.Range(2, frames).Select(n => $"{{\"pos\":{{\"x\":{N(0.01 * n)},\"y\":1.4,\"z\":0}},\"rot\":{{\"x\":5,\"y\":{N(n)},\"z\":0}},\"frame\":{n}}}");
        temp.Write($"{folder}/{stamp}_cam.json", "{\"cameraPoseList\":[\n" + string.Join(",\n", poses) + "]}");
        temp.Write($"{folder}/{stamp}_meta.json", Manifest(fps, frames, "{\"suffix\":\"cam\",\"file\":\"" + stamp + "_cam.json\",\"containerKey\":\"cameraPoseList\"}"));
        return temp.Sub(folder);
    }

    /// <summary>A face take: a triangle face updated every frame, its pose, and two blend shapes; its folder.</summary>
    public static string Face(TempFolder temp, string stamp, int frames = 6, string under = "data")
    {
        string folder = $"{under}/{stamp}_face";
        static string Vertex(double x, double y, double z) => $"{{\"x\":{N(x)},\"y\":{N(y)},\"z\":{N(z)}}}";
        temp.Write($"{folder}/{stamp}_face_mesh.json", "{\"meshGeometry\":[\n{\"pos\":[" + Vertex(0, 0, 0) + "," + Vertex(0, -0.1, 0) + "," + Vertex(0.1, 0, 0)
            + "],\"indices\":[0,1,2],\"uvs\":[{\"x\":0,\"y\":0},{\"x\":0,\"y\":1},{\"x\":1,\"y\":0}]}]}");
        var updates = Enumerable.Range(0, frames).Select(i => "{\"pos\":[" + Vertex(0, 0, 0.01 * i) + "," + Vertex(0, -0.1, 0) + "," + Vertex(0.1, 0, 0) + "]}");
        var shapes = Enumerable.Range(0, frames).Select(i =>
            $"{{\"blendShapes\":[{{\"shapeKey\":\"JawOpen\",\"value\":{N(0.1 * i)}}},{{\"shapeKey\":\"EyeBlinkLeft\",\"value\":{N(1 - (0.1 * i))}}}],\"frame\":{i + 2}}}");
        temp.Write($"{folder}/{stamp}_face.json", "{\"meshDataList\":[\n" + string.Join(",\n", updates) + "],\"blendShapeData\":[\n" + string.Join(",\n", shapes) + "]}");
        var poses = Enumerable.Range(2, frames).Select(n => $"{{\"pos\":{{\"x\":0,\"y\":{N(0.02 * n)},\"z\":0.5}},\"rot\":{{\"x\":0,\"y\":180,\"z\":{N(n)}}},\"frame\":{n}}}");
        temp.Write($"{folder}/{stamp}_f-pose.json", "{\"facePoseList\":[\n" + string.Join(",\n", poses) + "]}");
        var streams = new StringBuilder();
        streams.Append("{\"suffix\":\"f-pose\",\"file\":\"").Append(stamp).Append("_f-pose.json\"},");
        streams.Append("{\"suffix\":\"face_mesh\",\"file\":\"").Append(stamp).Append("_face_mesh.json\"},");
        streams.Append("{\"suffix\":\"face\",\"file\":\"").Append(stamp).Append("_face.json\",\"updateFrames\":[{\"record\":0,\"frame\":2,\"count\":").Append(frames).Append("}]}");
        temp.Write($"{folder}/{stamp}_meta.json", Manifest(30, frames, streams.ToString()));
        return temp.Sub(folder);
    }

    private static string Manifest(int fps, int frames, string streams) =>
        $"{{\"formatVersion\":1,\"startTime\":\"2026-05-01T09:04:07.500Z\",\"firstFrame\":2,\"lastFrame\":{frames + 1},\"frameCount\":{frames},"
        + $"\"frameTimes\":[{{\"frame\":2,\"count\":{frames},\"time\":0,\"step\":{N(1.0 / fps)}}}],"
        + "\"screenSizes\":[{\"frame\":2,\"width\":1080,\"height\":1920}],"
        + $"\"streams\":[{streams}],\"complete\":true}}";

    private static string N(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
