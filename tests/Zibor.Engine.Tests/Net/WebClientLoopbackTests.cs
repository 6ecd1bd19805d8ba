/*
 * Runs the web client against a real server on the loopback address and checks how each outcome is
 * reported: success, error status, timeout, oversized answer and refused connection. A request
 * finishes only when the client is pumped, so most tests go through PumpUntilDone, which pumps
 * until the result is there. The last test pumps by hand to show that nothing completes before
 * that. Log output is captured for the lifetime of each test instance.
 */
using System.Diagnostics;
using System.Text;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Net;
using HttpListenerContext = System.Net.HttpListenerContext;

namespace Zibor.Engine.Tests.Net;

public sealed class WebClientLoopbackTests : IDisposable
{
    /// <summary>
    /// Disposing the scope ends the capture; xUnit does this after each test.
    /// </summary>
    private readonly Log.SinkScope _logScope;

    private readonly MemoryLogSink _log = new();

    public WebClientLoopbackTests() => _logScope = Log.Capture(_log);

    public void Dispose() => _logScope.Dispose();

    [Fact]
    public void Get_ReturnsBodyAndStatus()
    {
        // The text holds characters outside ASCII, so it survives only if the client decodes the
        // body as UTF-8.
        using var server = new LoopbackServer((context, _) => Answer(context, 200, "level 3 · ünlocked"));
        // Usings are disposed in reverse order, so the client goes before the server.
        using var client = new WebClient();

        var result = client.PumpUntilDone(client.Get(server.Url("/levels?id=3")));

        Assert.Equal(WebStatus.Success, result.Status);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("level 3 · ünlocked", result.Text);
        Assert.Null(result.Error);
    }

    [Fact]
    public void ErrorStatus_IsHttpErrorWithTheBodyKept()
    {
        using var server = new LoopbackServer((context, _) => Answer(context, 404, "no such level"));
        using var client = new WebClient();

        var result = client.PumpUntilDone(client.Get(server.Url("/levels/99")));

        Assert.Equal(WebStatus.HttpError, result.Status);
        Assert.Equal(404, result.StatusCode);
        // An error status is still a complete answer: its body stays readable, while Error and a
        // logged warning describe the failure.
        Assert.Equal("no such level", result.Text);
        Assert.Contains("404", result.Error, StringComparison.Ordinal);
        Assert.True(_log.Contains("/levels/99", LogLevel.Warning));
    }

    [Fact]
    public void SlowServer_TimesOut()
    {
        using var server = new LoopbackServer(async (context, stop) =>
        {
            // Far longer than the client's 200 ms, and cut short by the token when the server is
            // disposed.
            await Task.Delay(TimeSpan.FromSeconds(30), stop);
            await Answer(context, 200, "too late");
        });
        using var client = new WebClient(new WebClientOptions { Timeout = TimeSpan.FromMilliseconds(200) });

        var result = client.PumpUntilDone(client.Get(server.Url("/slow")));

        Assert.Equal(WebStatus.Timeout, result.Status);
        // No response arrived, so there is no status code to report and it stays 0.
        Assert.Equal(0, result.StatusCode);
    }

    // Chunked: the server sends more than the cap and then keeps the answer open. A client that
    // buffered the whole answer before checking would wait for the end and time out instead.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnswerLargerThanCap_IsTooLarge(bool chunked)
    {
        // 65536 bytes; the server sends one more, the smallest answer that is over the cap.
        const int cap = 64 * 1024;
        using var server = new LoopbackServer(async (context, stop) =>
        {
            var chunk = new byte[8 * 1024];
            context.Response.StatusCode = 200;
            if (chunked)
            {
                context.Response.SendChunked = true;
            }
            else
            {
                // Here the length is announced up front, so the header alone already shows that
                // the answer is too large.
                context.Response.ContentLength64 = cap + 1;
            }

            var output = context.Response.OutputStream;
            for (var sent = 0; sent < cap + 1; sent += chunk.Length)
            {
                // Eight full chunks of 8192 bytes make 65536, and the ninth pass writes the single
                // byte that is left.
                await output.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, cap + 1 - sent)), stop);
            }

            await output.FlushAsync(stop);
            // The answer never ends by itself; the handler stays here until the server's disposal
            // cancels the token.
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var client = new WebClient(new WebClientOptions { MaxResponseBytes = cap, Timeout = TimeSpan.FromSeconds(5) });

        var result = client.PumpUntilDone(client.Get(server.Url("/huge")));

        Assert.Equal(WebStatus.TooLarge, result.Status);
        // What had arrived before the cap was hit is not handed out, and the error names the limit
        // in bytes.
        Assert.Empty(result.Bytes);
        Assert.Contains("65536", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void RefusedConnection_IsNetworkError()
    {
        using var client = new WebClient();

        // Nothing listens on a port that was just released, so the connection is refused at once.
        var result = client.PumpUntilDone(client.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/"));

        Assert.Equal(WebStatus.NetworkError, result.Status);
        Assert.Equal(0, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Fact]
    public void PostMultipart_ServerSeesEachPart()
    {
        // Bytes that would break a careless encoder: CR LF, dashes, every byte value.
        var picture = Enumerable.Range(0, 256).Select(i => (byte)i).Concat("\r\n--\r\n"u8.ToArray()).ToArray();
        // Both are filled in on a server thread. Reading them after the request is done works
        // because the handler sends its 201 only once they are set.
        string? method = null;
        List<MultipartReader.Part>? parts = null;
        using var server = new LoopbackServer(async (context, stop) =>
        {
            using var body = new MemoryStream();
            // The body is read whole before parsing, because the reader searches it for
            // boundaries.
            await context.Request.InputStream.CopyToAsync(body, stop);
            method = context.Request.HttpMethod;
            parts = MultipartReader.Read(body.ToArray(), context.Request.ContentType!);
            await Answer(context, 201, "stored");
        });
        using var client = new WebClient();

        var result = client.PumpUntilDone(client.PostMultipart(server.Url("/pictures"),
        [
            MultipartField.Text("player", "Zibor Ünal"),
            MultipartField.File("picture", "shot.png", picture, "image/png"),
        ]));

        Assert.Equal(WebStatus.Success, result.Status);
        Assert.Equal(201, result.StatusCode);
        Assert.Equal("POST", method);
        Assert.NotNull(parts);
        Assert.Equal(2, parts.Count);
        Assert.Contains("name=player", parts[0].Disposition, StringComparison.Ordinal);
        Assert.Equal("Zibor Ünal", Encoding.UTF8.GetString(parts[0].Body));
        Assert.Contains("name=picture", parts[1].Disposition, StringComparison.Ordinal);
        Assert.Contains("filename=shot.png", parts[1].Disposition, StringComparison.Ordinal);
        Assert.Equal("image/png", parts[1].Headers["content-type"]);
        // The picture contains CRLF and dashes like those of a boundary, so equality shows that it
        // was neither cut short nor altered.
        Assert.Equal(picture, parts[1].Body);
    }

    [Fact]
    public void Completion_WaitsForPumpAndRunsOnThePumpingThread()
    {
        using var server = new LoopbackServer((context, _) => Answer(context, 200, "ok"));
        using var client = new WebClient();
        var request = client.Get(server.Url("/"));
        var completedOn = new List<int>();
        // Subscribing after the request has started misses nothing, since completion is raised
        // only from Pump.
        request.Completed += r => completedOn.Add(Environment.CurrentManagedThreadId);

        var clock = Stopwatch.StartNew();
        // Waits for the answer without pumping. The limit turns a lost answer into a failed
        // assertion below instead of a hang.
        while (client.WaitingForPumpCount == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(2);
        }

        Assert.Equal(1, client.WaitingForPumpCount);
        // The answer is in, yet until the pump runs the request must look unfinished from every
        // side.
        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting);
        Assert.Null(request.Result);
        Assert.Empty(completedOn);

        client.Pump();

        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal(WebStatus.Success, request.Result!.Status);
        // A single entry with this thread's id shows that the callback ran once and on the thread
        // that called Pump.
        Assert.Equal([Environment.CurrentManagedThreadId], completedOn);
        Assert.Equal(0, client.PendingCount);
    }

    private static async Task Answer(HttpListenerContext context, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // The length counts bytes and not characters: a letter such as ü takes two bytes in UTF-8.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }
}

internal static class WebClientTestExtensions
{
    /// <summary>Plays frames until the request is done, as the game loop would.</summary>
    public static WebResult PumpUntilDone(this WebClient client, WebRequest request, double maxSeconds = 10)
    {
        // Real time, not game time, since the server and the network run on their own threads.
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(maxSeconds))
        {
            client.Pump();
            // A short pause leaves the processor to those threads instead of spinning.
            Thread.Sleep(2);
        }

        // Fails with the request named when time runs out; past this point the result is set.
        Assert.True(request.IsDone, $"{request} did not finish within {maxSeconds} s");
        return request.Result!;
    }
}
