namespace Sparrowcap.Platform.AR;

/// <summary>The tags by which AR components and the app find the AR objects.</summary>
public static class ARTags
{
    /// <summary>The object with the <see cref="ARSession"/>.</summary>
    public const string Session = "arSession";

    /// <summary>The object with the <see cref="ARSessionOrigin"/> and the managers.</summary>
    public const string SessionOrigin = "arSessionOrigin";

    /// <summary>The AR camera, a child of the session origin.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The object with the <see cref="ARPointCloud"/>.</summary>
    public const string PointCloud = "pointCloud";
}
