/*
 * Follows the game data from the server's answer to the stored copy and the built-in default. A
 * world is given a canned answer, Launch sends the first request, Settle waits for it to end, and
 * the tests compare jsonResults, the store and the log. An answer with days replaces the data and
 * is stored; one without days gives way to the stored copy or else the default. A faulty or late
 * answer leaves the data already loaded untouched.
 */
using System.Text.Json;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Net;
using Zibor.Engine.Storage;
using Zibor.Game.Language;

namespace Zibor.Game.Tests.Language;

public sealed class SynchronisationTests
{
    /// <summary>
    /// The version is above the world's own 1.0.0, the two advertising flags differ and the second
    /// day is locked, so mixed-up or defaulted fields are noticed.
    /// </summary>
    private const string Answer = """
        {"versionCurr":"1.2.0","versionCurrIos":"v1.3.0","adunitAdActive":true,"placementAdActive":false,
         "lvlLockInfos":[{"isUnlocked":true,"index":1,"dayName":"day 1"},{"isUnlocked":false,"index":2,"dayName":"day 2"}]}
        """;

    [Fact]
    public void First_launch_offline_gets_three_open_days_and_no_video_network()
    {
        using var world = new LanguageWorld(server: null).Launch();
        // With no request to wait for, a few plain frames are enough for the fallback to be in
        // place.
        world.Host.Step(2);

        var data = world.Data.jsonResults;
        Assert.Equal(["day 1", "day 2", "day 3"], data.lvlLockInfos.Select(d => d.dayName));
        Assert.Equal([1, 2, 3], data.lvlLockInfos.Select(d => d.index));
        Assert.All(data.lvlLockInfos, d => Assert.True(d.isUnlocked));
        Assert.False(data.adunitAdActive || data.placementAdActive);
        // The iOS version carries a leading v, which the other one lacks.
        Assert.Equal(("1.0.0", "v1.0.0"), (data.versionCurr, data.versionCurrIos));
        Assert.True(world.Data.IsValidVersion);
        Assert.True(world.Host.LogSink.Contains("Can't reach data"));
        // The fallback is not a server answer: nothing is stored for the next launch.
        Assert.False(world.Store.HasKey(DATADDOL.DaysInfoKey));
        Assert.True(LanguageWorld.Find<languagePanelController>().GameObject.ActiveSelf);
        Assert.Empty(world.Host.Http.Requests);
    }

    [Fact]
    public void An_answer_with_days_is_used_and_kept_for_offline_launches()
    {
        var store = new MemoryPreferences();
        // The block ends the first world before the second starts, since both use the same static
        // data object; only the store is carried over.
        using (var world = new LanguageWorld(store))
        {
            // The answer has to be registered before Launch, because launching sends the request.
            world.Host.Http.Respond(LanguageWorld.DataUrl, 200, Answer);
            world.Launch().Settle();

            var data = world.Data.jsonResults;
            Assert.Equal([true, false], data.lvlLockInfos.Select(d => d.isUnlocked));
            Assert.True(data.adunitAdActive);
            // The game runs as 1.0.0 and the answer names 1.2.0, so this version counts as
            // outdated.
            Assert.False(world.Data.IsValidVersion);
            // The key is stored protected, the value as plain JSON with the record's own names.
            Assert.False(store.HasKey("DaysInfo"));
            // Parsing the stored text itself, not reading it through the game, pins the field
            // names that later launches depend on.
            using var stored = JsonDocument.Parse(store.GetString(DATADDOL.DaysInfoKey));
            Assert.Equal("1.2.0", stored.RootElement.GetProperty("versionCurr").GetString());
            Assert.Equal(2, stored.RootElement.GetProperty("lvlLockInfos").GetArrayLength());
        }

        // Offline now: the stored copy still carries the newer version, so the notice would show.
        using var offline = new LanguageWorld(store, server: "http://unreachable.test/").Launch();
        // No answer is registered for this address, so the request fails and the stored copy is
        // used.
        offline.Settle();
        Assert.Equal("1.2.0", offline.Data.jsonResults.versionCurr);
        Assert.Equal(2, offline.Data.jsonResults.lvlLockInfos.Count);
        Assert.False(offline.Data.IsValidVersion);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_without_days_is_replaced_whole_by_the_stored_copy_or_the_default(bool stored)
    {
        var store = new MemoryPreferences();
        if (stored)
        {
            store.SetString(DATADDOL.DaysInfoKey, Answer);
        }

        using var world = new LanguageWorld(store);
        // With an empty day list nothing else in the answer may survive: version 9.9.9 and the
        // placement flag, true here, must both vanish. Mixing the answer with the stored copy
        // would leave one of them behind.
        world.Host.Http.Respond(LanguageWorld.DataUrl, 200, """{"versionCurr":"9.9.9","adunitAdActive":true,"placementAdActive":true,"lvlLockInfos":[]}""");
        world.Launch().Settle();

        var data = world.Data.jsonResults;
        Assert.Equal(stored ? "1.2.0" : "1.0.0", data.versionCurr);
        Assert.Equal(stored, data.adunitAdActive);
        Assert.False(data.placementAdActive);
        Assert.Equal(stored ? 2 : 3, data.lvlLockInfos.Count);
        // The message belongs to the default only; finding a stored copy keeps it out of the log.
        Assert.Equal(!stored, world.Host.LogSink.Contains("Can't reach data"));
    }

    /// <summary>Each fault leaves the game data of the earlier synchronisation in place, with a log line.</summary>
    [Theory]
    [InlineData(500, "{}", "HttpError")]
    [InlineData(404, "", "HttpError")]
    [InlineData(200, "<html>busy</html>", "serverError")]
    [InlineData(200, "", "serverError")]
    [InlineData(200, "null", "serverError")]
    [InlineData(200, "[1,2]", "serverError")]
    [InlineData(200, """{"versionCurr":5,"lvlLockInfos":[]}""", "serverError")]
    [InlineData(200, """{"adunitAdActive":"yes","lvlLockInfos":[]}""", "serverError")]
    [InlineData(200, """{"lvlLockInfos":[{"isUnlocked":true,"index":"1"}]}""", "serverError")]
    [InlineData(200, """{"lvlLockInfos":[null]}""", "serverError")]
    [InlineData(200, """{"lvlLockInfos":{"isUnlocked":true}}""", "serverError")]
    public void A_faulty_answer_keeps_the_last_good_data(int status, string body, string logged)
    {
        using var world = new LanguageWorld();
        world.Host.Http.Respond(LanguageWorld.DataUrl, 200, Answer);
        world.Launch().Settle();
        // The reference is kept so that Assert.Same can show the object was not replaced, even by
        // one with equal contents.
        var before = world.Data.jsonResults;

        world.Host.Http.Respond(LanguageWorld.DataUrl, status, body);
        // Clearing here leaves only the lines of the second synchronisation, so nothing logged at
        // launch can satisfy the check.
        world.Host.LogSink.Clear();
        world.Data.SynchronizeWithServer();
        world.Settle();

        Assert.Same(before, world.Data.jsonResults);
        Assert.True(world.Host.LogSink.Contains(logged, LogLevel.Warning), string.Join("\n", world.Host.LogSink.Entries.Select(e => e.Message)));
        Assert.False(world.Host.LogSink.Contains("Can't reach data"));
    }

    [Fact]
    public void A_huge_or_slow_answer_is_dropped_and_the_frames_go_on()
    {
        // The limit of 4096 bytes lets the normal answer through but not the 10,018 bytes sent
        // below, and 300 milliseconds is far shorter than the 5 second delay.
        var web = new WebClientOptions { Timeout = TimeSpan.FromMilliseconds(300), MaxResponseBytes = 4096 };
        using var world = new LanguageWorld(web: web);
        world.Host.Http.Respond(LanguageWorld.DataUrl, 200, Answer);
        world.Launch().Settle();
        var before = world.Data.jsonResults;

        world.Host.Http.Respond(LanguageWorld.DataUrl, 200, "{\"versionCurr\":\"" + new string('9', 10_000) + "\"}");
        world.Data.SynchronizeWithServer();
        world.Settle();
        Assert.Same(before, world.Data.jsonResults);
        Assert.True(world.Host.LogSink.Contains("TooLarge"));

        world.Host.Http.Respond(LanguageWorld.DataUrl, 200, Answer, delay: TimeSpan.FromSeconds(5));
        world.Data.SynchronizeWithServer();
        var frames = world.Host.Runtime.Clock.FrameCount;
        world.Settle();
        // Settle sleeps about a millisecond per frame, so the 300 milliseconds before the timeout
        // hold well over 10 frames unless the request blocks the loop.
        Assert.True(world.Host.Runtime.Clock.FrameCount - frames > 10, "frames kept running while the server was silent");
        Assert.Same(before, world.Data.jsonResults);
        Assert.True(world.Host.LogSink.Contains("Timeout"));
    }

    /// <summary>
    /// The cases cover an address with its closing slash, the same with the script extension
    /// switched on, and one without the slash, where it must be added.
    /// </summary>
    [Theory]
    [InlineData("http://game.test/api/", false, "http://game.test/api/sorvenkalconhandle?")]
    [InlineData("http://game.test/api/", true, "http://game.test/api/sorvenkalconhandle.php?")]
    [InlineData("http://game.test:8080", false, "http://game.test:8080/sorvenkalconhandle?")]
    public void The_request_names_the_script_and_a_fresh_number(string server, bool withExt, string prefix)
    {
        using var world = new LanguageWorld(server: server, withExt: withExt).Launch();
        world.Settle();
        // The launch has already sent one request, so this makes the second of the two counted
        // below.
        world.Data.SynchronizeWithServer();
        world.Settle();

        var urls = world.Host.Http.Requests.Select(r => r.Url).ToList();
        Assert.Equal(2, urls.Count);
        Assert.All(urls, u =>
        {
            Assert.StartsWith(prefix, u, StringComparison.Ordinal);
            // Everything after the prefix must parse as one whole number of zero or more, so any
            // extra parameter would fail here.
            Assert.True(int.TryParse(u[prefix.Length..], out var n) && n >= 0, u);
        });
        // A different number each time keeps the addresses distinct, so a cache cannot answer the
        // second request with the first reply.
        Assert.NotEqual(urls[0], urls[1]);
        Assert.All(world.Host.Http.Requests, r => Assert.Equal(("GET", 0), (r.Method, r.Body.Length)));
    }

    [Fact]
    public void A_damaged_stored_copy_falls_back_to_the_default()
    {
        var store = new MemoryPreferences();
        // The JSON breaks off in the middle of a value, as a half-written store would leave it.
        store.SetString(DATADDOL.DaysInfoKey, "{\"lvlLockInfos\":[tru");
        using var world = new LanguageWorld(store, server: null).Launch();
        world.Host.Step(2);

        Assert.Equal(3, world.Data.jsonResults.lvlLockInfos.Count);
        Assert.True(world.Host.LogSink.Contains("stored game data cannot be read", LogLevel.Warning));
    }

    [Fact]
    public void Information_lines_go_quiet_after_the_launch_but_warnings_stay()
    {
        using (var world = new LanguageWorld(server: null).Launch())
        {
            // Launch has already turned information lines off by now, so this one must not reach
            // the sink.
            Log.Info("quiet line");
            Log.Warning("loud line");
            Assert.False(world.Host.LogSink.Contains("quiet line"));
            Assert.True(world.Host.LogSink.Contains("loud line"));

            // The switch belongs to the data object's run.
            DestroyDataObject(world);
            // Log.Enabled is shared by the whole process, so leaving it off would silence whatever
            // runs after this data object.
            Assert.True(Log.Enabled);
        }

        using var kept = new LanguageWorld(server: null, keepDebugLog: true).Launch();
        Log.Info("kept line");
        Assert.True(kept.Host.LogSink.Contains("kept line"));
        // This line comes from the game itself, showing that the setting also keeps its own
        // messages and not only the test's.
        Assert.True(kept.Host.LogSink.Contains("INDEXS ARE "));
    }

    private static void DestroyDataObject(LanguageWorld world)
    {
        Zibor.Engine.Core.GameObject.Destroy(world.Data.GameObject);
        // A frame is run so that the object's removal is complete before the caller looks at the
        // log switch.
        world.Host.Step();
    }
}
