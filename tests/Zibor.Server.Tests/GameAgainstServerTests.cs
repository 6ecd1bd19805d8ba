/*
 * Runs the game's data synchronisation over real HTTP against a server started on loopback, with
 * good answers, faulty ones and none at all. ServerRun hosts the server and lets a test rewrite
 * its settings between requests, while the nested Game starts a headless game pointed at it.
 * Results are read from the static DATADDOL.instance, so only one Game can be live at a time.
 * Passing one preference store to several games stands for several launches.
 */
using System.Diagnostics;
using Zibor.Engine.Configuration;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Net;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game;
using Zibor.Game.Language;
using Zibor.Game.Scenes;

namespace Zibor.Server.Tests;

/// <summary>The game's synchronisation against the real server, in its good and its fault modes.</summary>
public sealed class GameAgainstServerTests
{
    /// <summary>
    /// The tests make variants by text replacement, so this must keep a single closing brace and
    /// the version written exactly this way; otherwise a replacement would quietly do nothing or
    /// add its fields twice.
    /// </summary>
    private const string Good = """{"versionCurr":"1.0.0","dayCount":5,"openDays":[1,2],"placementAdActive":true}""";

    /// <summary>
    /// The server must answer with and without the script extension, and the flag chooses which
    /// address the game asks for.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_game_takes_the_server_data_and_stores_it(bool withExt)
    {
        await using var server = await ServerRun.StartAsync(Good);
        using var game = new Game(server.BaseUrl, withExt: withExt);
        game.Launch();

        var data = DATADDOL.instance!.jsonResults;
        Assert.Equal([true, true, false, false, false], data.lvlLockInfos.Select(d => d.isUnlocked));
        Assert.True(data.placementAdActive);
        Assert.True(DATADDOL.instance.IsValidVersion);
        Assert.True(game.Store.HasKey(DATADDOL.DaysInfoKey));
    }

    [Theory]
    [InlineData("error", "HttpError")]
    [InlineData("notJson", "serverError")]
    [InlineData("wrongTypes", "serverError")]
    [InlineData("huge", "TooLarge")]
    [InlineData("slow", "Timeout")]
    public async Task A_fault_of_the_server_keeps_what_the_game_had(string fault, string logged)
    {
        // Version 1.5.0 makes the first answer recognisable: the game judges it not valid, unlike
        // the 1.0.0 of the test above.
        await using var server = await ServerRun.StartAsync(Good.Replace("\"versionCurr\":\"1.0.0\"", "\"versionCurr\":\"1.5.0\"", StringComparison.Ordinal));
        using var game = new Game(server.BaseUrl);
        game.Launch();
        var before = DATADDOL.instance!.jsonResults;
        Assert.False(DATADDOL.instance.IsValidVersion);

        // The new fields go in before the closing brace. A slow answer takes 5 seconds, longer
        // than the 2 seconds the game's web client waits, so it ends as a timeout.
        server.Edit(Good.Replace("}", $",\"fault\":\"{fault}\",\"slowSeconds\":5}}", StringComparison.Ordinal));
        DATADDOL.instance.SynchronizeWithServer();
        game.Settle();

        // The same object is expected, not an equal one: a failed request must leave the data in
        // place untouched.
        Assert.Same(before, DATADDOL.instance.jsonResults);
        Assert.True(game.Host.LogSink.Contains(logged, LogLevel.Warning), string.Join("\n", game.Host.LogSink.Entries.Select(e => e.Message)));
    }

    [Fact]
    public async Task Days_missing_from_the_answer_come_from_the_stored_copy_then_the_default()
    {
        var store = new MemoryPreferences();
        await using var server = await ServerRun.StartAsync(Good.Replace("}", ",\"fault\":\"emptyDays\"}", StringComparison.Ordinal));
        // The store is still empty, so there is no copy to fall back on and the three default days
        // are used.
        using (var first = new Game(server.BaseUrl, store))
        {
            first.Launch();
            Assert.Equal(3, DATADDOL.instance!.jsonResults.lvlLockInfos.Count);
            Assert.True(first.Host.LogSink.Contains("Can't reach data", LogLevel.Warning));
        }

        // A good answer from the same store's second launch leaves five days stored for the third.
        server.Edit(Good);
        using (var second = new Game(server.BaseUrl, store))
        {
            second.Launch();
            Assert.Equal(5, DATADDOL.instance!.jsonResults.lvlLockInfos.Count);
        }

        // The old version is removed as well, so the answer carries 7.0.0 alone. Reading 1.0.0
        // afterwards can then only come from the stored copy.
        server.Edit(Good.Replace("}", ",\"fault\":\"emptyDays\",\"versionCurr\":\"7.0.0\"}", StringComparison.Ordinal).Replace("\"versionCurr\":\"1.0.0\",", "", StringComparison.Ordinal));
        using var third = new Game(server.BaseUrl, store);
        third.Launch();
        // The stored copy replaces the whole answer, its version too.
        Assert.Equal("1.0.0", DATADDOL.instance!.jsonResults.versionCurr);
        Assert.Equal(5, DATADDOL.instance.jsonResults.lvlLockInfos.Count);
    }

    [Fact]
    public void An_unreachable_server_plays_offline_with_the_default_days()
    {
        // A loopback port nobody listens on refuses at once.
        using var game = new Game("http://127.0.0.1:9/");
        game.Launch();

        Assert.Equal(3, DATADDOL.instance!.jsonResults.lvlLockInfos.Count);
        Assert.True(game.Host.LogSink.Contains("NetworkError", LogLevel.Warning));
    }

    /// <summary>The game with its data object in the first scene, on the real network.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// The static instance is cleared first so that the game does not meet the data object of
        /// an earlier one. The short timeout and the 64 KB limit let the slow and huge faults show
        /// quickly.
        /// </summary>
        public Game(string server, IPreferences? store = null, bool withExt = false)
        {
            DATADDOL.instance = null;
            Store = store ?? new MemoryPreferences();
            var settings = Settings.Load(BuildSettings.Schema, null,
                ["--set", "gameDataUrl=" + server, "--set", "serverScriptExtension=" + withExt],
                new Dictionary<string, string>());
            var list = new BuildList().Add("First", () => DataObject.Create(settings));
            Host = new HeadlessHost(list, realNetwork: true, preferences: Store, settings: settings,
                web: new WebClientOptions { Timeout = TimeSpan.FromSeconds(2), MaxResponseBytes = 64 * 1024 });
        }

        public HeadlessHost Host { get; }

        public IPreferences Store { get; }

        public void Launch()
        {
            Host.Start();
            Host.Step();
            Settle();
        }

        /// <summary>
        /// The network is real, so simulated time alone cannot finish a request: the host is
        /// stepped with short sleeps until none is pending. The limit of 15 seconds is well above
        /// the client's timeout, so it is reached only if a request hangs. Two more steps let the
        /// game act on the answer.
        /// </summary>
        public void Settle()
        {
            var clock = Stopwatch.StartNew();
            while (Host.Runtime.Web.PendingCount > 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the request did not end");
                Host.Step();
                Thread.Sleep(2);
            }

            Host.Step(2);
        }

        /// <summary>
        /// The instance and the log switch are static and would outlive this game, so both are put
        /// back for the next test.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            DATADDOL.instance = null;
            Log.Enabled = true;
        }
    }
}
