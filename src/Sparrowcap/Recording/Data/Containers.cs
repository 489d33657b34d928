using System.Numerics;

namespace Sparrowcap.Recording.Data;

// One container per kind of stream: a finished stream file is one of these. The first member is the stream's key.

public sealed class CameraPoseContainer
{
    public List<PoseData> cameraPoseList = [];
}

public sealed class FacePoseContainer
{
    public List<PoseData> facePoseList = [];
}

public sealed class MeshDataContainer
{
    public List<MeshData> meshDataList = [];
}

public sealed class BlendShapeContainter
{
    public List<BlendShapeData> blendShapeData = [];
}

public sealed class CameraIntrinsicsContainer
{
    public List<CameraProjectionMatrix> cameraProjection = [];

    public CameraConfig cameraConfig = new();

    public ScreenResolution resolution = new();
}

public sealed class ScreenPosContainer
{
    public List<ScreenPosData> screenPosData = [];
}

public sealed class PointCloud
{
    public List<Vector3> points = [];
}

public sealed class RefereceData
{
    public List<Vector3> anchorData = [];
}
