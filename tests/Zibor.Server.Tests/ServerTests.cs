/*
 * Checks the server's HTTP answers, its day-opening rule and its handling of bad settings. Tests
 * of the answers start a real server through ServerRun, whereas the date and validation tests call
 * ServerConfig.Read and GameServer.GameData directly on a temporary file. Together they show two
 * layers: Read reports a problem by name, and the running server either keeps its last good
 * settings or answers an error.
 */
using System.Net;
using System.Text.Json;

namespace Zibor.Server.Tests;

/// <summary>The server's own answers, over HTTP.</summary>
public sealed class ServerTests
{
    /// <summary>
    /// One client serves all the tests, and its timeout makes a server that hangs fail the test
    /// rather than block it.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task It_answers_at_the_script_name_with_and_without_the_extension()
    {
        await using var server = await ServerRun.StartAsync("""{"versionCurr":"2.0.0","adunitAdActive":true,"dayCount":4,"openDays":[1,3]}""");

        // The number after the question mark differs between the two addresses, yet the answers
        // must be the same.
        foreach (var script in new[] { "sorvenkalconhandle?17", "sorvenkalconhandle.php?99" })
        {
            using var response = await Http.GetAsync(server.BaseUrl + script);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
            using var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var root = data.RootElement;
            Assert.Equal("2.0.0", root.GetProperty("versionCurr").GetString());
            Assert.True(root.GetProperty("adunitAdActive").GetBoolean());
            // The settings do not mention placementAdActive, so this also checks that a missing
            // switch is sent as false and not left out.
            Assert.False(root.GetProperty("placementAdActive").GetBoolean());
            var days = root.GetProperty("lvlLockInfos").EnumerateArray().ToList();
            // Days are numbered from 1: with four days and 1 and 3 open, the flags run true,
            // false, true, false.
            Assert.Equal([true, false, true, false], days.Select(d => d.GetProperty("isUnlocked").GetBoolean()));
            Assert.Equal([1, 2, 3, 4], days.Select(d => d.GetProperty("index").GetInt32()));
            Assert.Equal("day 2", days[1].GetProperty("dayName").GetString());
        }

        using var other = await Http.GetAsync(server.BaseUrl + "index.php");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    /// <summary>
    /// The start day itself counts: by noon on the 12th, the 10th, 11th and 12th are open, which
    /// makes 3. An hour before the start gives 0, and in April the count stops at dayCount, 5.
    /// </summary>
    [Theory]
    [InlineData("2027-02-10", "2027-02-09T23:00:00Z", 0)]
    [InlineData("2027-02-10", "2027-02-10T00:00:00Z", 1)]
    [InlineData("2027-02-10", "2027-02-12T12:00:00Z", 3)]
    [InlineData("2027-02-10", "2027-04-01T00:00:00Z", 5)]
    public void Days_open_one_a_day_from_the_season_start(string start, string now, int open)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, $$"""{"dayCount":5,"openDays":[],"seasonStart":"{{start}}"}""");
            var config = ServerConfig.Read(path, out var problem);
            Assert.Null(problem);
            // The moment is passed in, so the result does not depend on the machine's clock.
            using var data = JsonDocument.Parse(GameServer.GameData(config, DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(open, data.RootElement.GetProperty("lvlLockInfos").EnumerateArray().Count(d => d.GetProperty("isUnlocked").GetBoolean()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each case breaks one setting: a count out of range, an open day beyond the day count, a date
    /// in the wrong format, an unknown time zone, an unknown fault and a number where text is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("""{"dayCount":40}""", "dayCount")]
    [InlineData("""{"dayCount":3,"openDays":[4]}""", "openDays")]
    [InlineData("""{"seasonStart":"10/02/2027"}""", "seasonStart")]
    [InlineData("""{"seasonTimeZone":"Mars/Olympus"}""", "seasonTimeZone")]
    [InlineData("""{"fault":"sometimes"}""", "fault")]
    [InlineData("""{"versionCurr":2}""", "versionCurr")]
    public void A_bad_setting_is_named(string settings, string named)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, settings);
            // Read does not throw for a bad setting but hands back a message, which must contain
            // the setting's name; it is null when the file is good.
            ServerConfig.Read(path, out var problem);
            Assert.NotNull(problem);
            Assert.Contains(named, problem, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task A_broken_edit_keeps_the_last_good_settings_and_a_fixed_one_is_read()
    {
        await using var server = await ServerRun.StartAsync("""{"versionCurr":"1.0.0"}""");
        Assert.Equal("1.0.0", await Version(server));

        // The JSON is cut short, so it cannot be parsed, and the server must go on answering with
        // 1.0.0.
        server.Edit("""{"versionCurr":"1.1.0", """);
        Assert.Equal("1.0.0", await Version(server));

        server.Edit("""{"versionCurr":"1.2.0"}""");
        Assert.Equal("1.2.0", await Version(server));
    }

    [Fact]
    public async Task Without_usable_settings_it_answers_an_error()
    {
        // Unlike a broken edit, there are no earlier good settings to fall back on here, so the
        // request fails with status 500.
        await using var server = await ServerRun.StartAsync("not json");
        using var response = await Http.GetAsync(server.BaseUrl + "sorvenkalconhandle?1");
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so a server that stopped answering properly fails
    /// the calling test here.
    /// </summary>
    private static async Task<string?> Version(ServerRun server)
    {
        using var data = JsonDocument.Parse(await Http.GetStringAsync(server.BaseUrl + "sorvenkalconhandle?1"));
        return data.RootElement.GetProperty("versionCurr").GetString();
    }
}
