using System.Collections;
using Sparrowcap.Files;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Media;

namespace Sparrowcap.Recording.Movie;

/// <summary>
/// Brings a finishing movie into its recording folder: waits, without blocking the frame loop, for the writer to
/// finish, then copies the movie to its destination and removes the writer's own file. The wait belongs to no
/// component, so it outlives the tracking scene; when the app quits first, the movie is finished and copied before
/// it closes. A movie with lost images, a failed movie or a failed copy is logged and the user is told; the recording
/// folder then has no movie (or one with repeated images), and its streams are not affected.
/// </summary>
public static class MovieDelivery
{
    /// <summary>How long quitting waits for a movie still being finished.</summary>
    public static readonly TimeSpan QuitTimeout = TimeSpan.FromSeconds(90);

    /// <summary>What the user is told when a movie could not be saved.</summary>
    public const string FailedMessage = "The movie of this recording could not be saved; the tracking data is complete. Details are in the developer log.";

    private static readonly EngineLocal<Pending> m_Pending = new();

    /// <summary>Movies of this engine still on their way into their folders.</summary>
    public static int PendingCount(EngineRuntime engine) => m_Pending.For(engine).Deliveries.Count;

    public static void Start(EngineRuntime engine, IMovieWriter writer, string folder, string destination)
    {
        var delivery = new Delivery(engine, writer, writer.FinishWriting(), folder, destination);
        FolderWrites.Begin(engine, folder);
        var pending = m_Pending.For(engine);
        if (engine.IsQuitRequested)
        {
            delivery.CompleteNow();
            return;
        }
        if (!pending.HearsQuit)
        {
            pending.HearsQuit = true;
            engine.QuitRequested += () => CompleteAllNow(engine);
        }
        pending.Deliveries.Add(delivery);
        engine.Tasks.StartUnowned(delivery.WaitAndCopy());
    }

    private static void CompleteAllNow(EngineRuntime engine)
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
            try
            {
                FileManagement.CopyFile(engine, movie, destination);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"copying {movie} failed: {e.Message}");
                return;
            }
            if (!FileManagement.ValidatePath(engine, destination))
            {
                Fail($"the finished movie {movie} is missing");
                return;
            }
            TryRemove(movie);
            if (writer.LostFrameCount > 0)
            {
                engine.Log.Warning($"Movie saved with lost images: {destination}: {writer.LostFrameCount} of {writer.FrameCount} images came too late for the encoder and repeat the image before them");
            }
            else
            {
                engine.Log.Info($"Movie saved: {destination} ({writer.FrameCount} images)");
            }
        }

        private void Fail(string reason)
        {
            engine.Log.Error($"The movie {destination} was not saved: {reason}");
            if (!LogManager.IsShutDown(engine) && LogManager.GetInstance(engine) is { } messages)
            {
                messages.Log(FailedMessage, LogManager.Message.Warning);
            }
        }

        private void TryRemove(string movie)
        {
            try
            {
                engine.FileSystem.DeleteFile(movie);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"The encoder's copy of the movie stays in the cache: {movie}: {e.Message}");
            }
        }
    }
}
