using Huebook.Platform.Scenes;

namespace Huebook.Platform.Timing;

/// <summary>
/// A pure computation on a worker thread that a routine waits on (<c>yield return work</c>). The computation must
/// not touch the engine or its objects; its result is handed to the main thread through the engine's queue, so the
/// routine sees it between frames, never in the middle of one. Disposing it (a stopped routine disposes its
/// <c>using</c>) cancels the token the computation was given, which it checks to end early. Errors are reported in
/// <see cref="error"/>, never thrown.
/// </summary>
public sealed class BackgroundWork<T> : IAsyncOperation, IDisposable
{
#pragma warning disable CA2213 // disposed when the computation completes: the worker may still read the token after Dispose
    readonly CancellationTokenSource cancel = new();
#pragma warning restore CA2213

    BackgroundWork() { }

    /// <summary>Starts <paramref name="compute"/> through the current engine's <see cref="EngineServices.RunWorker"/>.</summary>
    public static BackgroundWork<T> Run(Func<CancellationToken, T> compute)
    {
        ArgumentNullException.ThrowIfNull(compute);
        var engine = Engine.Current;
        var work = new BackgroundWork<T>();
        var token = work.cancel.Token;
        work.Worker = engine.Services.RunWorker(() =>
        {
            T? value = default;
            Exception? failure = null;
            try
            {
                token.ThrowIfCancellationRequested();
                value = compute(token);
            }
            #pragma warning disable CA1031 // the failure is handed to the caller that waits for the result
            catch (Exception e)
            #pragma warning restore CA1031
            {
                failure = e;
            }
            engine.Post(() => work.Complete(value, failure));
        });
        return work;
    }

    public bool isDone { get; private set; }

    /// <summary>What the computation returned; default while running or when it failed.</summary>
    public T? result { get; private set; }

    /// <summary>What the computation threw (an <see cref="OperationCanceledException"/> when it saw the cancel), or null.</summary>
    public Exception? error { get; private set; }

    public bool IsCancelled => error is OperationCanceledException;

    /// <summary>The worker's own task: it ends when the computation returns, also after a cancel.</summary>
    public Task Worker { get; private set; } = Task.CompletedTask;

    /// <summary>Asks the computation to stop; it ends at its next check.</summary>
    public void Cancel()
    {
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (!isDone) Cancel();
    }

    void Complete(T? value, Exception? failure)
    {
        result = value;
        error = failure;
        isDone = true;
        // The computation has returned, so nothing reads the token any more.
        cancel.Dispose();
    }
}
