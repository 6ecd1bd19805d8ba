using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Net;

public sealed class WebClientOptions
{
    /// <summary>The longest a whole request (connecting, sending, reading the answer) may take.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Answers larger than this end as <see cref="WebStatus.TooLarge"/>; nothing past it is read.</summary>
    public int MaxResponseBytes { get; init; } = 1024 * 1024;
}

/// <summary>
/// The game's one way to reach the web. The HTTP work runs on the thread pool; results come back to
/// the main thread through <see cref="Pump"/>, which the game loop calls once per frame, so a frame
/// never waits on the network and no callback ever runs on another thread.
/// </summary>
public sealed class WebClient : IDisposable
{
    private const int ReadChunkBytes = 16 * 1024;

    // The HTTP stack is made on the first request, so a game without a server never loads its assembly:
    // kept as plain objects, and the game's client comes from a constructor without HTTP types (Create).
    private readonly object? _handler;
    private readonly WebClientOptions _options;
    private readonly Lock _httpGate = new();
    private object? _http;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ConcurrentQueue<(WebRequest Request, WebResult Result)> _finished = new();
    private readonly HashSet<WebRequest> _pending = [];
    private bool _disposed;

    /// <param name="options">Timeout and answer size cap; the defaults when null.</param>
    /// <param name="handler">
    /// Replaces the network (tests, offline runs). The caller keeps ownership: it is not disposed here.
    /// </param>
    public WebClient(WebClientOptions? options = null, HttpMessageHandler? handler = null)
        : this(options)
    {
        _handler = handler;
    }

    // No HTTP type in its signature: compiling it does not load the HTTP assembly (see Create).
    private WebClient(WebClientOptions? options)
    {
        _options = options ?? new WebClientOptions();
        if (_options.Timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "the timeout must be positive");
        }

        if (_options.MaxResponseBytes <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "the answer size cap must be positive");
        }
    }

    /// <summary>
    /// A client on the real network whose HTTP stack (sockets, TLS) is made on its first request, so a
    /// game that sends nothing never loads it.
    /// </summary>
    public static WebClient Create(WebClientOptions? options = null) => new(options);

    public WebClientOptions Options => _options;

    /// <summary>Requests started and not yet delivered by <see cref="Pump"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Finished on the worker side, waiting for the next <see cref="Pump"/> (tests watch this).</summary>
    internal int WaitingForPumpCount => _finished.Count;

    public WebRequest Get(string url) => Start(HttpMethod.Get, url, null);

    public WebRequest PostMultipart(string url, IReadOnlyList<MultipartField> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return Start(HttpMethod.Post, url, fields);
    }

    /// <summary>
    /// Delivers finished requests: marks them done and runs their Completed handlers, here on the
    /// calling (main) thread. Allocates nothing when nothing has finished.
    /// </summary>
    public void Pump()
    {
        while (_finished.TryDequeue(out var item))
        {
            var (request, result) = item;
            request.ReleaseCancellation();
            if (request.IsDone)
            {
                // Cancelled on the main thread meanwhile; it has had its answer.
                continue;
            }

            _pending.Remove(request);
            LogFailure(request, result);
            request.Complete(result, raise: true);
        }
    }

    /// <summary>
    /// Stops all pending work. Pending requests end as Cancelled without running their handlers:
    /// the game is shutting down and what they would touch may already be gone.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shutdown.Cancel();
        foreach (var request in _pending)
        {
            request.Complete(WebResult.Failed(WebStatus.Cancelled, "the web client was shut down"), raise: false);
        }

        _pending.Clear();
        lock (_httpGate)
        {
            (_http as IDisposable)?.Dispose();
        }

        _shutdown.Dispose();
    }

    internal void Forget(WebRequest request) => _pending.Remove(request);

    /// <summary>Whether the HTTP client has been made (on the first request).</summary>
    internal bool HasHttpClient => Volatile.Read(ref _http) is not null;

    private HttpClient Http()
    {
        if (Volatile.Read(ref _http) is HttpClient made)
        {
            return made;
        }

        lock (_httpGate)
        {
            // A request still starting as the client shuts down must not make a client nobody disposes.
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_http is null)
            {
                var http = _handler is null
                    ? new HttpClient(new SocketsHttpHandler
                    {
                        ConnectTimeout = _options.Timeout,
                        AutomaticDecompression = DecompressionMethods.All,
                        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                    })
                    : new HttpClient((HttpMessageHandler)_handler, disposeHandler: false);
                // Our own token carries the timeout, so a timeout can be told apart from a cancel.
                http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
                Volatile.Write(ref _http, http);
            }

            return (HttpClient)_http;
        }
    }

    private WebRequest Start(HttpMethod method, string url, IReadOnlyList<MultipartField>? fields)
    {
        if (_disposed)
        {
            return Refused(method, url, WebStatus.Cancelled, "the web client was shut down");
        }

        if (!IsWebUrl(url, out var uri))
        {
            var refused = Refused(method, url, WebStatus.InvalidUrl, $"'{url}' is not an absolute http or https URL");
            Log.Error($"web {method} refused: {refused.Result!.Error}");
            return refused;
        }

        var cancel = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        var request = new WebRequest(method.Method, url, this, cancel);
        var message = new HttpRequestMessage(method, uri);
        if (fields is not null)
        {
            message.Content = BuildMultipart(fields);
        }

        _pending.Add(request);
        var token = cancel.Token;
        // Task.Run keeps even the synchronous start of the handler chain off the main thread.
        _ = Task.Run(async () =>
        {
            WebResult result;
            using (message)
            {
                result = await SendAsync(message, token).ConfigureAwait(false);
            }

            _finished.Enqueue((request, result));
        }, CancellationToken.None);
        return request;
    }

    private static WebRequest Refused(HttpMethod method, string url, WebStatus status, string error)
    {
        var request = new WebRequest(method.Method, url ?? "", null, null);
        request.Complete(WebResult.Failed(status, error), raise: false);
        return request;
    }

    private static bool IsWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        return !string.IsNullOrWhiteSpace(url)
            && Uri.TryCreate(url, UriKind.Absolute, out uri!)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    private static MultipartFormDataContent BuildMultipart(IReadOnlyList<MultipartField> fields)
    {
        var content = new MultipartFormDataContent();
        foreach (var field in fields)
        {
            if (field.IsFile)
            {
                var file = new ByteArrayContent(field.Bytes!);
                if (field.ContentType is not null)
                {
                    file.Headers.ContentType = MediaTypeHeaderValue.Parse(field.ContentType);
                }

                content.Add(file, field.Name, field.FileName!);
            }
            else
            {
                content.Add(new StringContent(field.Value!), field.Name);
            }
        }

        return content;
    }

    private async Task<WebResult> SendAsync(HttpRequestMessage message, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_options.Timeout);
        try
        {
            using var response = await Http()
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var ok = response.IsSuccessStatusCode;
            var httpError = ok ? null : string.Create(CultureInfo.InvariantCulture, $"HTTP {code} {response.ReasonPhrase}");

            var body = response.Content.Headers.ContentLength > _options.MaxResponseBytes
                ? null
                : await ReadCappedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                // For an error status the status is the news; an oversized error page is simply dropped.
                return ok
                    ? WebResult.Failed(WebStatus.TooLarge, TooLargeMessage(response.Content.Headers.ContentLength), code)
                    : WebResult.Failed(WebStatus.HttpError, httpError!, code);
            }

            return ok ? WebResult.Succeeded(code, body) : WebResult.Failed(WebStatus.HttpError, httpError!, code, body);
        }
#pragma warning disable CA1031 // Failures are data: whatever the handler throws becomes a result.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Check the tokens first: a cancel can surface as an IOException from a half-read stream.
            if (cancel.IsCancellationRequested)
            {
                return WebResult.Failed(WebStatus.Cancelled, "cancelled");
            }

            if (timeout.IsCancellationRequested)
            {
                return WebResult.Failed(WebStatus.Timeout, string.Create(CultureInfo.InvariantCulture, $"no complete answer within {_options.Timeout.TotalSeconds:0.###} s"));
            }

            return WebResult.Failed(WebStatus.NetworkError, Describe(e));
        }
    }

    private string TooLargeMessage(long? length) => length is { } known
        ? string.Create(CultureInfo.InvariantCulture, $"the answer is {known} bytes, more than the {_options.MaxResponseBytes} allowed")
        : string.Create(CultureInfo.InvariantCulture, $"the answer is longer than the {_options.MaxResponseBytes} bytes allowed");

    /// <summary>Reads the body chunk by chunk; null as soon as it passes the cap, so a huge answer is never held.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken cancel)
    {
        var cap = _options.MaxResponseBytes;
        var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var expected = content.Headers.ContentLength ?? ReadChunkBytes;
            using var memory = new MemoryStream((int)Math.Min(expected, cap));
            var chunk = new byte[ReadChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + read > cap)
                {
                    return null;
                }

                memory.Write(chunk, 0, read);
            }

            return memory.ToArray();
        }
    }

    private static string Describe(Exception e)
    {
        var message = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!message.Contains(inner.Message, StringComparison.Ordinal))
            {
                message += " (" + inner.Message + ")";
            }
        }

        return message;
    }

    private static void LogFailure(WebRequest request, WebResult result)
    {
        if (result.Status is not (WebStatus.Success or WebStatus.Cancelled))
        {
            Log.Warning($"web {request.Method} {request.Url}: {result.Status}: {result.Error}");
        }
    }
}
