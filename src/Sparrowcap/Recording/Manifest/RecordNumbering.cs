namespace Sparrowcap.Recording.Manifest;

/// <summary>How a stream's records are numbered.</summary>
public enum RecordNumbering
{
    /// <summary>By the recording's frame number (from 2).</summary>
    Frame,

    /// <summary>By the face updates of the tracking service, not by frames.</summary>
    FaceUpdate,

    /// <summary>Not numbered (markers, points, the face geometry).</summary>
    None,
}
