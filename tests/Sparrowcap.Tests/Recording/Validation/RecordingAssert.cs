using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Validation;

namespace Sparrowcap.Tests.Recording.Validation;

/// <summary>Every recording a test makes goes through the same validation as "sparrowcap validate".</summary>
internal static class RecordingAssert
{
    public static RecordingReport Validate(string folder) => new RecordingValidator(new LocalFileSystem()).Validate(folder);

    /// <summary>Every folder in the data folder is a recording without problems.</summary>
    public static void AllValid(string dataDir)
    {
        if (!Directory.Exists(dataDir))
        {
            return;
        }
        foreach (string folder in Directory.GetDirectories(dataDir))
        {
            Valid(folder);
        }
    }

    public static void Valid(string folder)
    {
        var report = Validate(folder);
        Assert.True(report.IsValid, $"{folder} is not a valid recording:\n{string.Join("\n", report.Problems)}");
    }
}
