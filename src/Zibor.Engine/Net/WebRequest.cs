namespace Zibor.Engine.Net;

/// <summary>
/// A request in flight. Its state changes only on the main thread, inside <see cref="WebClient.Pump"/>,
/// <see cref="Cancel"/> or <see cref="WebClient.Dispose"/>, so game code can read it freely between frames.
/// A routine can yield it to wait for the answer.
/// </summary>
public sealed class WebRequest
{
    private readonly WebClient? _owner;
    private readonly CancellationTokenSource? _cancel;
    private Action<WebRequest>? _completed;

    internal WebRequest(string method, string url, WebClient? owner, CancellationTokenSource? cancel)
    {
        Method = method;
        Url = url;
        _owner = owner;
        _cancel = cancel;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>How the request ended; null until <see cref="IsDone"/>.</summary>
    public WebResult? Result { get; private set; }

    /// <summary>What a waiting routine reads: true until <see cref="IsDone"/>.</summary>
    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// Raised on the main thread once the request is done. A handler added after that runs at once,
    /// so a request that failed on the spot (a bad URL) still reaches its handler.
    /// </summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                Raise(value);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>
    /// Stops the request: it is done at once with <see cref="WebStatus.Cancelled"/> and its handlers run
    /// now. Does nothing once the request is done. Call it from the main thread.
    /// </summary>
    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        _cancel?.Cancel();
        _owner?.Forget(this);
        Complete(WebResult.Failed(WebStatus.Cancelled, "cancelled"), raise: true);
    }

    internal void Complete(WebResult result, bool raise)
    {
        Result = result;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (raise && handlers is not null)
        {
            // One handler's bug must not keep the others (or the rest of the frame) from running.
            foreach (var handler in handlers.GetInvocationList())
            {
                Raise((Action<WebRequest>)handler);
            }
        }
    }

    // Called by Pump once the worker has let go of the token, so the disposal never races it.
    internal void ReleaseCancellation() => _cancel?.Dispose();

    private void Raise(Action<WebRequest> handler)
    {
        try
        {
            handler(this);
        }
#pragma warning disable CA1031 // A handler is game code; its failure is logged, not passed to the loop.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostics.Log.Exception($"web {Method} {Url}: Completed handler failed", e);
        }
    }

    public override string ToString() => $"{Method} {Url} ({(IsDone ? Result!.ToString() : "pending")})";
}
