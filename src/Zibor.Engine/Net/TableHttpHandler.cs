using System.Net;
using System.Net.Http.Headers;

namespace Zibor.Engine.Net;

/// <summary>A request as <see cref="TableHttpHandler"/> saw it.</summary>
public sealed record RecordedHttpRequest(string Method, string Url, byte[] Body, string? ContentType);

/// <summary>
/// Stands in for the network: answers each URL from a table set up beforehand and records every
/// request it saw. Lets tests (and offline runs) drive a <see cref="WebClient"/> without a server.
/// A URL not in the table gets 404; one listed without a query answers any query.
/// </summary>
public sealed class TableHttpHandler : HttpMessageHandler
{
    private readonly Dictionary<string, Answer> _table = new(StringComparer.Ordinal);
    private readonly List<RecordedHttpRequest> _requests = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<RecordedHttpRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public TableHttpHandler Respond(string url, int status, string body = "", TimeSpan delay = default, string contentType = "text/plain; charset=utf-8") =>
        Respond(url, status, System.Text.Encoding.UTF8.GetBytes(body), delay, contentType);

    public TableHttpHandler Respond(string url, int status, byte[] body, TimeSpan delay = default, string contentType = "application/octet-stream") =>
        Set(url, new Answer(status, body, contentType, delay, null));

    /// <summary>The request to <paramref name="url"/> fails with <paramref name="exception"/> (after the delay).</summary>
    public TableHttpHandler Throw(string url, Exception exception, TimeSpan delay = default) =>
        Set(url, new Answer(0, [], null, delay, exception));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var url = request.RequestUri!.AbsoluteUri;
        var body = request.Content is null ? [] : await request.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        Answer? answer;
        lock (_gate)
        {
            _requests.Add(new RecordedHttpRequest(request.Method.Method, url, body, request.Content?.Headers.ContentType?.ToString()));
            // An address listed without a query answers whatever query is sent (a cache-busting number).
            if (!_table.TryGetValue(url, out answer) && request.RequestUri.Query.Length > 0)
            {
                _table.TryGetValue(request.RequestUri.GetLeftPart(UriPartial.Path), out answer);
            }
        }

        if (answer is null)
        {
            return new HttpResponseMessage(HttpStatusCode.NotFound) { RequestMessage = request, Content = new ByteArrayContent([]) };
        }

        if (answer.Delay > TimeSpan.Zero)
        {
            await Task.Delay(answer.Delay, cancellationToken).ConfigureAwait(false);
        }

        if (answer.Exception is not null)
        {
            throw answer.Exception;
        }

        var content = new ByteArrayContent(answer.Body);
        if (answer.ContentType is not null)
        {
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(answer.ContentType);
        }

        return new HttpResponseMessage((HttpStatusCode)answer.Status) { RequestMessage = request, Content = content };
    }

    private TableHttpHandler Set(string url, Answer answer)
    {
        var key = new Uri(url, UriKind.Absolute).AbsoluteUri;
        lock (_gate)
        {
            _table[key] = answer;
        }

        return this;
    }

    private sealed record Answer(int Status, byte[] Body, string? ContentType, TimeSpan Delay, Exception? Exception);
}
