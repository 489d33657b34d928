using Sparrowcap.Files;

namespace Sparrowcap.Recording.Data;

/// <summary>Names of recording folders and of the files in them that are not JSON streams.</summary>
public static class RecordingNames
{
    public const string MovieSuffix = FileManagement.MovieSuffix;

    public const string ManifestSuffix = FileManagement.ManifestSuffix;

    /// <summary>persistent folder + "/" + time stamp + "_" + prefix of the first recorder that offers one.</summary>
    public static string FolderPath(string persistentPath, string timeStamp, string prefix) => persistentPath + "/" + timeStamp + "_" + prefix;

    /// <summary>The movie beside the streams: folder + title ("/" + time stamp) + "_REC.mov".</summary>
    public static string MoviePath(string folder, string title) => folder + title + MovieSuffix;

    /// <summary>The recording's manifest: folder + title ("/" + time stamp) + "_meta.json".</summary>
    public static string ManifestPath(string folder, string title) => folder + title + ManifestSuffix;
}
