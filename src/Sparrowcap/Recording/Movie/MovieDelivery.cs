using System.Collections;
using Sparrowcap.Files;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Media;

namespace Sparrowcap.Recording.Movie;

/// <summary>
/// Brings a finishing movie into its recording folder: waits, without blocking the frame loop, for the writer to
/// finish, then moves the movie to its destination (a rename on the same disk; else a copy under a temporary name,
/// renamed once whole, and the writer's own file removed). The wait belongs to no component, so it outlives the
/// tracking scene; when the app quits, the movie is finished and moved once the streams are closed (a full disk must
/// never tear them). A movie with lost images, a failed movie or a failed move is logged and the user is told; the
/// report (<see cref="MovieReports"/>) says where the movie is, and a movie that is not saved is no longer named by
/// the recording's manifest. A finished movie that does not fit into the folder stays in the cache, and is named.
/// </summary>
public static class MovieDelivery
{
    /// <summary>How long quitting waits for a movie still being finished.</summary>
    public static readonly TimeSpan QuitTimeout = TimeSpan.FromSeconds(90);

    /// <summary>What the user is told when a movie could not be saved.</summary>
    public const string FailedMessage = "The movie of this recording could not be saved. Details are in the developer log.";

    private const string PartialSuffix = ".part";

    private static readonly EngineLocal<Pending> m_Pending = new();

    /// <summary>Movies of this engine still on their way into their folders.</summary>
    public static int PendingCount(EngineRuntime engine) => m_Pending.For(engine).Deliveries.Count;

    public static void Start(EngineRuntime engine, IMovieWriter writer, string folder, string destination)
    {
        var delivery = new Delivery(engine, writer, writer.FinishWriting(), folder, destination);
        FolderWrites.Begin(engine, folder);
        MovieReports.Set(engine, folder, MovieState.Finishing, "The movie is being finished…");
        var pending = m_Pending.For(engine);
        // While the app quits the streams are still closing: the movie waits for the quit to be announced (or for
        // the app's last step, CompleteAllNow), so that it never takes the room the streams' last lines need.
        if (!pending.HearsQuit)
        {
            pending.HearsQuit = true;
            engine.QuitRequested += () => CompleteAllNow(engine);
        }
        pending.Deliveries.Add(delivery);
        engine.Tasks.StartUnowned(delivery.WaitAndCopy());
    }

    /// <summary>Finishes and moves every movie still pending, waiting for each (the app's last step, after its streams closed).</summary>
    public static void CompleteAllNow(EngineRuntime engine)
    {
        foreach (var delivery in m_Pending.For(engine).Deliveries.ToArray())
        {
            delivery.CompleteNow();
        }
    }

    private sealed class Pending
    {
        public List<Delivery> Deliveries { get; } = [];

        public bool HearsQuit { get; set; }
    }

    private sealed class Delivery(EngineRuntime engine, IMovieWriter writer, Task<string> finishing, string folder, string destination)
    {
        private bool done;

        public IEnumerator WaitAndCopy()
        {
            yield return new WaitUntil(() => done || finishing.IsCompleted);
            Copy();
        }

        /// <summary>The app is closing: waits here for the movie, so it is not lost.</summary>
        public void CompleteNow()
        {
            if (!done && !finishing.IsCompleted)
            {
                engine.Log.Info($"Waiting for the movie {destination} to be finished before the app closes");
                try
                {
                    // The one wait that blocks: the app is closing and no frame follows.
#pragma warning disable RS0030
                    finishing.Wait(QuitTimeout);
#pragma warning restore RS0030
                }
                catch (AggregateException)
                {
                    // Reported by the copy step below.
                }
            }
            Copy();
        }

        private void Copy()
        {
            if (done)
            {
                return;
            }
            done = true;
            m_Pending.For(engine).Deliveries.Remove(this);
            try
            {
                Deliver();
            }
            finally
            {
                FolderWrites.End(engine, folder);
            }
        }

        private void Deliver()
        {
            if (!finishing.IsCompleted)
            {
                Fail($"the encoder did not finish within {QuitTimeout.TotalSeconds:0} s of quitting");
                return;
            }
            if (finishing.Exception?.GetBaseException() is { } error)
            {
                Fail(error.Message);
                return;
            }
            string movie = finishing.Result;
            engine.Log.Info("dest: " + folder);
            // The encoder's exit status said it closed the movie; its container must say so too (its index written).
            if (Mp4Container.Read(movie) is { IsWhole: false } container)
            {
                Fail($"the finished movie {movie} is not whole: {container.Problem}");
                return;
            }
            if (!FileManagement.ValidateDirectory(engine, folder))
            {
                KeepInCache(movie, "its recording's folder is gone");
                return;
            }
            try
            {
                MoveInto(movie);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                KeepInCache(movie, WriteFailure.Describe(e));
                return;
            }
            if (writer.LostFrameCount > 0)
            {
                // Saved, but not whole: the finish card says so as plainly as the log.
                string lost = $"{writer.LostFrameCount} of {writer.FrameCount} images came too late for the encoder and repeat the image before them";
                MovieReports.Set(engine, folder, MovieState.SavedWithLostImages, $"Movie saved, but {lost}.");
                engine.Log.Warning($"Movie saved with lost images: {destination}: {lost}");
            }
            else
            {
                MovieReports.Set(engine, folder, MovieState.Saved, "Movie saved.");
                engine.Log.Info($"Movie saved: {destination} ({writer.FrameCount} images)");
            }
        }

        // A rename on the same disk; else a copy that is renamed into place only once whole, so that a copy cut short
        // (a full disk, the app killed) never looks like the movie.
        private void MoveInto(string movie)
        {
            var files = engine.FileSystem;
            if (files.TryRename(movie, destination))
            {
                return;
            }
            string partial = destination + PartialSuffix;
            try
            {
                files.CopyFile(movie, partial, overwrite: true);
                files.MoveFile(partial, destination);
            }
            catch
            {
                TryRemove(partial);
                throw;
            }
            TryRemove(movie);
        }

        // The movie is whole, but not in its folder: it stays in the cache, where the next start brings it in.
        private void KeepInCache(string movie, string why)
        {
            engine.Log.Error($"The movie {destination} could not be moved into its recording ({why}); it stays in the cache: {movie}");
            MovieReports.Set(engine, folder, MovieState.InCache, $"The movie could not be moved into the recording ({why}); it is in the cache: {movie}");
            Tell($"The movie could not be moved into the recording ({why}). It is kept in the cache: {movie}");
        }

        private void Fail(string reason)
        {
            engine.Log.Error($"The movie {destination} was not saved: {reason}");
            MovieReports.Set(engine, folder, MovieState.NotSaved, $"The movie could not be saved ({reason}).");
            // The manifest stops naming a movie the folder will never hold.
            Manifest.RecordingManifestWriter.Of(engine, folder)?.MovieNotSaved();
            Tell(FailedMessage);
        }

        private void Tell(string message)
        {
            if (!LogManager.IsShutDown(engine) && LogManager.GetInstance(engine) is { } messages)
            {
                messages.Log(message, LogManager.Message.Warning);
            }
        }

        private void TryRemove(string movie)
        {
            try
            {
                if (engine.FileSystem.FileExists(movie))
                {
                    engine.FileSystem.DeleteFile(movie);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"The encoder's copy of the movie stays in the cache: {movie}: {e.Message}");
            }
        }
    }
}
