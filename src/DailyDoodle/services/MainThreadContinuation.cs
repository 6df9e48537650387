/*
 * Posts a finished task's callback to the given synchronization context, so it runs when that
 * context is pumped.
 */
namespace DailyDoodle.Services;

/// <summary>Continues a service task on the main thread, whatever thread completes it.</summary>
internal static class MainThreadContinuation
{
    /// <summary>
    /// Failed and cancelled tasks reach next as well, so it must check the task's state. Only the
    /// Post runs on the completing thread.
    /// </summary>
    public static void ContinueOnMainThread(this Task task, SynchronizationContext main, Action<Task> next) =>
        task.ContinueWith(t => main.Post(static s => ((Action)s!)(), (Action)(() => next(t))),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public static void ContinueOnMainThread<T>(this Task<T> task, SynchronizationContext main, Action<Task<T>> next) =>
        task.ContinueWith(t => main.Post(static s => ((Action)s!)(), (Action)(() => next(t))),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
