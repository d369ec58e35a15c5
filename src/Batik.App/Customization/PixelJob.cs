using Batik.Engine.Threading;

namespace Batik.App.Customization;

/// <summary>
/// Runs long pixel work (a warp, a turn, a PNG encode) on a worker and hands the result to the main thread at
/// the start of a later frame, as the camera reader → tracker → main thread path does. The work must only read
/// pictures nobody changes meanwhile; the answer runs on the main thread, where the caller checks it is still
/// alive before using the result.
/// </summary>
public static class PixelJob
{
    public static void Run<T>(Func<T> work, Action<T> done, Action<Exception> failed)
    {
        Task.Run(work).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) MainThread.Post(() => done(t.Result));
            else
            {
                var error = t.Exception?.GetBaseException() ?? new OperationCanceledException();
                MainThread.Post(() => failed(error));
            }
        }, TaskScheduler.Default);
    }
}
