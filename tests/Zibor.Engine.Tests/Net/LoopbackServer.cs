/*
 * Gives network tests a real HTTP server and a reader for multipart bodies. The server's accept
 * loop runs in the background and starts each request's handler in its own task, so a slow handler
 * does not hold up the next request. Handlers receive a token that is cancelled when the server is
 * disposed.
 */
using System.Net;
using System.Net.Sockets;

namespace Zibor.Engine.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 and a free port; each request goes to the test's handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handle;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task> handle)
    {
        _handle = handle;
        // The port is picked first because the listener's prefix has to name a concrete one.
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port nothing listens on right now.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe releases it on return.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        // Cancelling first ends handlers that wait on the token; closing the listener then breaks
        // the pending accept, which ends the loop. The wait is bounded, so a stuck loop cannot
        // hang the test run.
        _stop.Cancel();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending accept throw, so this is the loop's
                // normal way out.
                return;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await _handle(context, _stop.Token);
                    // The response is closed here, so a handler only has to write it.
                    context.Response.Close();
                }
                catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client hung up or the test ended: nothing to answer.
                }
            });
        }
    }
}

/// <summary>Splits a multipart/form-data body into its parts, the way a server would.</summary>
internal static class MultipartReader
{
    public sealed record Part(Dictionary<string, string> Headers, byte[] Body)
    {
        public string Disposition => Headers.GetValueOrDefault("content-disposition", "");
    }

    /// <summary>
    /// Walks the body from boundary to boundary and fails the test through an assertion if one is
    /// missing. Header names are lower-cased, so callers look them up in lower case.
    /// </summary>
    public static List<Part> Read(byte[] body, string contentType)
    {
        // The boundary may be quoted in the header but is never quoted in the body.
        var boundaryParameter = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType).Parameters
            .Single(p => p.Name.Equals("boundary", StringComparison.OrdinalIgnoreCase)).Value!.Trim('"');
        var delimiter = System.Text.Encoding.ASCII.GetBytes("--" + boundaryParameter);
        var parts = new List<Part>();
        ReadOnlySpan<byte> rest = body;
        var start = rest.IndexOf(delimiter);
        Assert.True(start >= 0, "no opening boundary");
        rest = rest[(start + delimiter.Length)..];
        // A delimiter followed by two dashes closes the body; one followed by CRLF opens another
        // part.
        while (!rest.StartsWith("--"u8))
        {
            Assert.True(rest.StartsWith("\r\n"u8), "boundary not followed by CRLF");
            rest = rest[2..];
            var headerEnd = rest.IndexOf("\r\n\r\n"u8);
            var headers = System.Text.Encoding.UTF8.GetString(rest[..headerEnd]).Split("\r\n")
                .Select(line => line.Split(':', 2))
                .ToDictionary(kv => kv[0].Trim().ToLowerInvariant(), kv => kv[1].Trim());
            rest = rest[(headerEnd + 4)..];
            // The CRLF before a delimiter belongs to the boundary and not to the part. Searching
            // for both together keeps line breaks and dashes inside a body intact.
            var next = rest.IndexOf([.. "\r\n"u8, .. delimiter]);
            Assert.True(next >= 0, "part not closed by a boundary");
            parts.Add(new Part(headers, rest[..next].ToArray()));
            // Skips the CRLF (2 bytes) and the delimiter, leaving either the closing dashes or the
            // next part's CRLF in front.
            rest = rest[(next + 2 + delimiter.Length)..];
        }

        return parts;
    }
}
