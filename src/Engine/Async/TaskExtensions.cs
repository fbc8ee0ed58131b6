/*
 * Reports the outcome of tasks that nobody awaits: a finished task at once, a running one through
 * a continuation on completion, with cancellations logged as plain messages and failures as
 * exceptions.
 */
namespace Quarry.Engine;

/// <summary>Fire-and-forget with the failure logged: the one way game code starts a task it doesn't await.</summary>
public static class TaskExtensions
{
    public static void Forget(this Task? task)
    {
        if (task is null) return;
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        if (task.IsCanceled)
        {
            Debug.Log("A fire-and-forget task was cancelled.");
            return;
        }
        if (!task.IsFaulted) return;
        // A single failure is unwrapped so the log shows it directly; with several, the
        // AggregateException is kept so none is lost.
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (e is OperationCanceledException oce)
        {
            Debug.Log("A fire-and-forget task was cancelled: " + oce.Message);
            return;
        }
        Debug.LogException(e);
    }
}
