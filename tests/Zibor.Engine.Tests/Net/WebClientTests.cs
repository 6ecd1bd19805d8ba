/*
 * Checks how WebClient starts, finishes, cancels and reports requests, with a table of canned
 * answers in place of the network. A request is sent off by Get or PostMultipart, a worker fetches
 * the answer, and the result reaches the caller through Pump or PumpUntilDone. The table handler
 * and the captured log are shared by the helper and test code of one instance, so a test fills the
 * table first, then makes its client. Tests of cancelling use a 30-second answer to keep the
 * request pending.
 */
using System.Diagnostics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Net;

namespace Zibor.Engine.Tests.Net;

public sealed class WebClientTests : IDisposable
{
    /// <summary>
    /// Holds the capture open for the life of the test instance; disposing it ends the capture.
    /// </summary>
    private readonly Log.SinkScope _logScope;

    private readonly MemoryLogSink _log = new();
    private readonly TableHttpHandler _table = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty log and an
    /// empty table.
    /// </summary>
    public WebClientTests() => _logScope = Log.Capture(_log);

    public void Dispose()
    {
        _logScope.Dispose();
        _table.Dispose();
    }

    /// <summary>
    /// The cases fail in different ways: blank text, relative paths, schemes other than http, and
    /// http without a host. "localhost:8080/levels" looks usable, but Uri reads "localhost" as its
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("levels/3")]
    [InlineData("/home/player/levels")]
    [InlineData("localhost:8080/levels")]
    [InlineData("ftp://example.test/levels")]
    [InlineData("file:///etc/hosts")]
    [InlineData("http://")]
    public void InvalidUrl_CompletesAtOnceWithoutTouchingTheNetwork(string url)
    {
        using var client = new WebClient(handler: _table);

        var request = client.Get(url);
        WebRequest? completed = null;
        // The request has already finished when this handler is added, and nothing is pumped
        // afterwards. The handler must therefore run during the subscription itself, or a late
        // subscriber would wait forever.
        request.Completed += r => completed = r;

        Assert.True(request.IsDone);
        Assert.Equal(WebStatus.InvalidUrl, request.Result!.Status);
        Assert.Same(request, completed);
        Assert.Equal(0, client.PendingCount);
        Assert.True(_log.Contains($"'{url}'", LogLevel.Error));
        Assert.Empty(_table.Requests);
    }

    [Fact]
    public void TheHttpClient_IsMadeOnTheFirstRequestOnly()
    {
        _table.Respond("http://game.test/data", 200, "ok");
        using (var idle = WebClient.Create())
        {
            // A game without a server sends nothing: neither a refused address nor the pump makes a client.
            idle.Get("not a url");
            idle.Pump();
            Assert.False(idle.HasHttpClient);
        }

        using var client = new WebClient(handler: _table);
        // The same address is asked twice: a table entry is not used up by its first answer, and
        // both calls go through the one handler.
        Assert.Equal(WebStatus.Success, client.PumpUntilDone(client.Get("http://game.test/data")).Status);
        Assert.Equal(WebStatus.Success, client.PumpUntilDone(client.Get("http://game.test/data")).Status);
        Assert.True(client.HasHttpClient);
        Assert.Equal(2, _table.Requests.Count);
    }

    [Fact]
    public void HandlerException_IsNetworkError()
    {
        // The exception is raised inside the handler, yet it must come back as a result: its
        // message lands in Error, and the address goes to the log as a warning rather than an
        // error.
        _table.Throw("http://game.test/boom", new HttpRequestException("name not resolved"));
        using var client = new WebClient(handler: _table);

        var result = client.PumpUntilDone(client.Get("http://game.test/boom"));

        Assert.Equal(WebStatus.NetworkError, result.Status);
        Assert.Contains("name not resolved", result.Error, StringComparison.Ordinal);
        Assert.True(_log.Contains("http://game.test/boom", LogLevel.Warning));
    }

    [Fact]
    public void Table_AnswersAndRecordsRequests()
    {
        _table.Respond("http://game.test/data", 200, "{\"levels\":3}")
              .Respond("http://game.test/upload", 200, "ok");
        using var client = new WebClient(handler: _table);

        var get = client.Get("http://game.test/data");
        var post = client.PostMultipart("http://game.test/upload", [MultipartField.Text("score", "120")]);
        var missing = client.Get("http://game.test/nothing");
        // Listed without a query, an address answers any query (a cache-busting number).
        var withQuery = client.Get("http://game.test/data?1234");
        var otherQuery = client.Get("http://game.test/upload?x=1");
        // All five requests are under way before the first pump, and they are awaited in another
        // order than they were sent. PumpUntilDone may thus be given a request that an earlier
        // call has already finished.
        Assert.Equal(200, client.PumpUntilDone(withQuery).StatusCode);
        Assert.Equal(200, client.PumpUntilDone(otherQuery).StatusCode);
        client.PumpUntilDone(get);
        client.PumpUntilDone(post);

        Assert.Equal("{\"levels\":3}", get.Result!.Text);
        // An address that is not in the table gets a 404 answer, not an exception, so the status
        // code tells the two apart.
        Assert.Equal(404, client.PumpUntilDone(missing).StatusCode);
        Assert.Contains(_table.Requests, r => r.Url == "http://game.test/data?1234");
        // The upload address was also fetched with a query by GET, so the post is picked out by
        // its method.
        var upload = Assert.Single(_table.Requests, r => r.Method == "POST");
        Assert.Equal("http://game.test/upload", upload.Url);
        // Only the start is compared, because a multipart content type goes on with a boundary.
        Assert.StartsWith("multipart/form-data", upload.ContentType, StringComparison.Ordinal);
        Assert.Contains("120", System.Text.Encoding.UTF8.GetString(upload.Body), StringComparison.Ordinal);
    }

    [Fact]
    public void Cancel_EndsTheRequestOnceAndAtOnce()
    {
        _table.Respond("http://game.test/slow", 200, "late", delay: TimeSpan.FromSeconds(30));
        using var client = new WebClient(handler: _table);
        var request = client.Get("http://game.test/slow");
        var calls = 0;
        request.Completed += _ => calls++;

        request.Cancel();
        // The second call must do nothing: the count below stays at 1. Both calls run the handler,
        // if at all, without a pump.
        request.Cancel();

        Assert.True(request.IsDone);
        Assert.Equal(WebStatus.Cancelled, request.Result!.Status);
        Assert.Equal(1, calls);
        Assert.Equal(0, client.PendingCount);

        // The worker notices the cancel and reports back; that late report changes nothing.
        WaitForWorker(client);
        // WaitForWorker only sees the late report arrive; this pump takes it in, which is where a
        // second Completed call or an overwritten status would show.
        client.Pump();
        Assert.Equal(1, calls);
        Assert.Equal(WebStatus.Cancelled, request.Result.Status);
    }

    [Fact]
    public void Dispose_CancelsPendingWorkWithoutRunningHandlers()
    {
        _table.Respond("http://game.test/slow", 200, "late", delay: TimeSpan.FromSeconds(30));
        // There is no using here because disposing is the step under test.
        var client = new WebClient(handler: _table);
        var request = client.Get("http://game.test/slow");
        var calls = 0;
        request.Completed += _ => calls++;

        client.Dispose();

        Assert.True(request.IsDone);
        Assert.Equal(WebStatus.Cancelled, request.Result!.Status);
        // This is the difference from Cancel, which does call the handler: after Dispose the
        // request is marked cancelled in silence.
        Assert.Equal(0, calls);
        WaitForWorker(client);
        // A disposed client does not throw; it hands back a request that is already cancelled.
        Assert.Equal(WebStatus.Cancelled, client.Get("http://game.test/slow").Result!.Status);
    }

    [Fact]
    public void FailingHandler_IsLoggedAndDoesNotStopOthers()
    {
        _table.Respond("http://game.test/a", 200, "a").Respond("http://game.test/b", 200, "b");
        using var client = new WebClient(handler: _table);
        var first = client.Get("http://game.test/a");
        var second = client.Get("http://game.test/b");
        var reached = new List<string>();
        // The throwing handler is added ahead of a good one on the same request. An ordinary event
        // call would stop at the exception, so "a" is reached only if handlers are called one by
        // one.
        first.Completed += _ => throw new InvalidOperationException("bug in a screen");
        first.Completed += r => reached.Add(r.Result!.Text);
        second.Completed += r => reached.Add(r.Result!.Text);

        client.PumpUntilDone(first);
        client.PumpUntilDone(second);

        // Sorted, since the second request may finish while the first is being pumped.
        Assert.Equal(["a", "b"], reached.Order());
        Assert.True(_log.Contains("bug in a screen", LogLevel.Error));
    }

    [Fact]
    public void BadOptionsAndFields_AreRejectedWhereTheyAreWritten()
    {
        // Zero is the edge of the range for both options, and the constructor itself refuses it,
        // before any request is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => new WebClient(new WebClientOptions { Timeout = TimeSpan.Zero }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new WebClient(new WebClientOptions { MaxResponseBytes = 0 }));
        Assert.Throws<ArgumentException>(() => MultipartField.File("picture", "shot.png", [1], "not a type"));
    }

    // The worker is cut short by the cancel; without it the table's 30 s delay would hold it.
    private static void WaitForWorker(WebClient client)
    {
        // Polls without pumping, since a pump would take the report away. The 10-second limit is
        // shorter than the table's 30-second delay, so a cancel that never reached the worker
        // fails the assertion. The caller must have exactly one report outstanding.
        var clock = Stopwatch.StartNew();
        while (client.WaitingForPumpCount == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(2);
        }

        Assert.Equal(1, client.WaitingForPumpCount);
    }
}
