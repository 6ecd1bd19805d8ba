/*
 * Covers the seeded random source, the analytics client, the opening of web addresses and the log
 * switch. Tests that need a running engine create their own headless host and read back what its
 * log sink, platform and event list recorded. The class belongs to a named xUnit collection, whose
 * tests run one after another, which matters because the log switch is static.
 */
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Runtime;

namespace Zibor.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public sealed class ServicesTests
{
    [Fact]
    public void A_fixed_seed_gives_the_same_draws_and_ranges_keep_their_bounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var drawsA = Enumerable.Range(0, 50).Select(_ => a.Range(0, 3)).ToList();
        var drawsB = Enumerable.Range(0, 50).Select(_ => b.Range(0, 3)).ToList();
        Assert.Equal(drawsA, drawsB);
        // The upper bound of an integer range is exclusive: Range(0, 3) can give only 0, 1 or 2.
        Assert.DoesNotContain(3, drawsA);
        Assert.Contains(2, drawsA);
        // A range with equal ends gives that value.
        Assert.Equal(5, a.Range(5, 5));
        Assert.All(Enumerable.Range(0, 50).Select(_ => a.Range(-1.2f, -1f)), f => Assert.InRange(f, -1.2f, -1f));
    }

    [Fact]
    public void Analytics_events_are_kept_and_written_one_json_line_each()
    {
        var file = Path.Combine(Path.GetTempPath(), $"zibor-analytics-{Guid.NewGuid():N}.jsonl");
        try
        {
            // The inner scope disposes the host before the file is read back.
            using (var host = new HeadlessHost(analyticsFile: file))
            {
                var analytics = host.Runtime.Analytics;
                analytics.Progression(ProgressionStatus.Fail, "Day ONE", "LVL 2");
                analytics.Resource(ResourceFlow.Sink, "Stars", 2, "star", "starIDDay ONE");
                analytics.Design("Restart Level");
                Assert.Equal(["progression", "resource", "design"], host.AnalyticsEvents.Select(e => e.Kind));
                Assert.Equal("fail", host.AnalyticsEvents[0]["status"]);
            }

            var lines = AnalyticsClient.ReadFile(file);
            Assert.Equal(3, lines.Count);
            Assert.Equal("Restart Level", lines[2].GetProperty("eventId").GetString());
            Assert.Equal("sink", lines[1].GetProperty("flow").GetString());

            // A long session keeps only the latest events in memory; the file has every one.
            using (var host = new HeadlessHost(analyticsFile: file))
            {
                for (var i = 0; i < AnalyticsClient.KeptInMemory + 10; i++)
                {
                    host.Runtime.Analytics.Design("tap", i);
                }

                Assert.Equal(AnalyticsClient.KeptInMemory, host.AnalyticsEvents.Count);
                // With ten events more than memory keeps, values 0 to 9 are dropped, so the oldest
                // one left carries 10.
                Assert.Equal(10f, host.AnalyticsEvents[0]["value"]);
            }

            // The second host appended to the same file: the first three lines are still there,
            // followed by every tap, including the ten that memory dropped.
            Assert.Equal(3 + AnalyticsClient.KeptInMemory + 10, AnalyticsClient.ReadFile(file).Count);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Only_web_pages_are_opened()
    {
        using var host = new HeadlessHost();
        Assert.True(Application.OpenUrl("https://example.org/rate"));
        Assert.False(Application.OpenUrl("file:///etc/passwd"));
        Assert.False(Application.OpenUrl("javascript:alert(1)"));
        // One recorded address shows that the two refused ones never reached the platform.
        Assert.Single(host.Platform.OpenedUrls);
        Assert.True(host.LogSink.Contains("file:///etc/passwd", LogLevel.Warning));
    }

    [Fact]
    public void The_log_switch_silences_diagnostics_but_not_warnings_or_errors()
    {
        using var host = new HeadlessHost();
        // The switch is static, so it is turned back on in the finally block; otherwise later
        // tests would lose their info lines.
        Log.Enabled = false;
        try
        {
            Log.Info("chatty");
            Log.Error("store damaged");
        }
        finally
        {
            Log.Enabled = true;
        }

        Assert.False(host.LogSink.Contains("chatty"));
        Assert.True(host.LogSink.Contains("store damaged", LogLevel.Error));
    }
}
