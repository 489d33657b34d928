using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Browser;

/// <summary>Clean-up of what sharing leaves behind: the archives in the data folder.</summary>
public static class PurgeOrphans
{
    /// <summary>Removes every zip archive directly in the data folder; a failure stops the purge and is logged.</summary>
    public static void PurgeOrphanZips()
    {
        var engine = EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running.");
        try
        {
            var zips = FileManagement.GetZipsAtPath(engine, FilebrowserManager.persistentPath);
            if (zips.Count == 0)
            {
                return;
            }
            engine.Log.Info("Purging " + zips.Count + " orphan zips");
            foreach (var zip in zips)
            {
                if (FileManagement.ValidatePath(engine, zip.FullPath))
                {
                    engine.FileSystem.DeleteFile(zip.FullPath);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning("Cannot purge zips in certain circumstance" + e);
        }
    }
}
