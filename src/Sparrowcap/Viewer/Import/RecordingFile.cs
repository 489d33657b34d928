namespace Sparrowcap.Viewer.Import;

/// <summary>
/// A recording's file as the viewer opens it: its bytes and what validating them found. Both are made together
/// where the file is read — away from the frame loop — since searching 64 MB for the key texts takes tens of
/// milliseconds.
/// </summary>
public sealed class RecordingFile(byte[] content, ValidationResponse validation)
{
    public byte[] Content { get; } = content;

    public ValidationResponse Validation { get; } = validation;

    public static RecordingFile Of(byte[] content) => new(content, JsonDataImporter.ValidateJsonFile(content));
}
