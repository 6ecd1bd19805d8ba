/*
 * Builds the web application that answers the game data request with JSON made from the operator's
 * settings file. Build settles the settings path, creates the application, and maps two GET routes
 * to Answer and the picture routes through ShareEndpoints. Each game data request asks one shared
 * ConfigSource for the current settings; Answer then plays the configured fault or sends the bytes
 * GameData writes. ConfigSource keeps the last good settings with the file's last seen time and
 * length, all under one lock because requests can run at once.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zibor.Server;

/// <summary>
/// The game's own server: answers the game data request at its script name, with or without
/// ".php", from the operator's server.json, read again on every request.
/// </summary>
public static class GameServer
{
    public const string ScriptName = "sorvenkalconhandle";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// The server, not yet started. <c>--config PATH</c> (or ZIBOR_SERVER_CONFIG) names the settings
    /// file, server.json beside the program otherwise; <c>--urls</c> the address, loopback port 5080 otherwise.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var configPath = Option(args, "--config") ?? Environment.GetEnvironmentVariable("ZIBOR_SERVER_CONFIG")
            ?? Path.Combine(AppContext.BaseDirectory, "server.json");
        // The switch and the value after it are both dropped, because --config is handled here and
        // not by the builder: "--config a.json --urls X" leaves "--urls X".
        var builder = WebApplication.CreateSlimBuilder(args.Where((a, i) => a != "--config" && (i == 0 || args[i - 1] != "--config")).ToArray());
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            // Loopback unless told otherwise: opening it to a network is the operator's choice.
            builder.WebHost.UseUrls(DefaultUrl);
        }

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zibor.Server");
        // The full path is fixed once at start, so a later change of the working directory cannot
        // move it. Both routes share this one source and so the same last good settings.
        var source = new ConfigSource(Path.GetFullPath(configPath), log);
        log.LogInformation("game data from {Path}", source.Path);

        app.MapGet("/" + ScriptName, (HttpContext context, CancellationToken cancel) => Answer(context, source, cancel));
        app.MapGet("/" + ScriptName + ".php", (HttpContext context, CancellationToken cancel) => Answer(context, source, cancel));
        ShareEndpoints.Map(app, configPath, log);
        return app;
    }

    private static async Task Answer(HttpContext context, ConfigSource source, CancellationToken cancel)
    {
        var response = context.Response;
        // Set before any branch writes a body, since headers cannot change once the response has
        // started; it therefore covers the faults too.
        response.Headers.CacheControl = "no-store";
        var config = source.Current();
        // Null only until a first good read; after that a broken or deleted file still yields the
        // earlier settings.
        if (config is null)
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            await response.WriteAsync("the server's settings cannot be read; see its log", cancel).ConfigureAwait(false);
            return;
        }

        // Error, NotJson, WrongTypes and Huge answer and return. Slow waits and then goes on to
        // the normal record, while None and EmptyDays match no case and go straight there.
        switch (config.fault)
        {
            case ServerConfig.Fault.Error:
                response.StatusCode = StatusCodes.Status500InternalServerError;
                await response.WriteAsync("fault: error", cancel).ConfigureAwait(false);
                return;
            case ServerConfig.Fault.NotJson:
                response.ContentType = "text/html; charset=utf-8";
                await response.WriteAsync("<html><body>Service temporarily unavailable</body></html>", cancel).ConfigureAwait(false);
                return;
            case ServerConfig.Fault.WrongTypes:
                response.ContentType = "application/json";
                // Well-formed JSON whose values have the wrong kinds: a number for the version
                // text, a string for a flag, an object where the day array belongs.
                await response.WriteAsync("""{"versionCurr":100,"adunitAdActive":"yes","lvlLockInfos":{"day":1}}""", cancel).ConfigureAwait(false);
                return;
            case ServerConfig.Fault.Huge:
                response.ContentType = "application/json";
                // Still well-formed JSON, with a version text of 2,097,152 digits.
                await response.WriteAsync("{\"versionCurr\":\"" + new string('9', 2 * 1024 * 1024) + "\"}", cancel).ConfigureAwait(false);
                return;
            case ServerConfig.Fault.Slow:
                // The token ends the wait early when the client gives up.
                await Task.Delay(TimeSpan.FromSeconds(config.slowSeconds), cancel).ConfigureAwait(false);
                break;
        }

        response.ContentType = "application/json; charset=utf-8";
        // The time is taken once, so all days of one answer are judged at the same moment.
        var body = GameData(config, DateTimeOffset.UtcNow, config.fault == ServerConfig.Fault.EmptyDays);
        await response.Body.WriteAsync(body, cancel).ConfigureAwait(false);
    }

    /// <summary>The game data record as the game reads it.</summary>
    internal static byte[] GameData(ServerConfig config, DateTimeOffset now, bool withoutDays = false)
    {
        using var buffer = new MemoryStream();
        // This inner using must close before ToArray below: disposing the writer flushes what it
        // still holds into the stream, and without that the record would be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("versionCurr", config.versionCurr);
            json.WriteString("versionCurrIos", config.versionCurrIos);
            json.WriteBoolean("adunitAdActive", config.adunitAdActive);
            json.WriteBoolean("placementAdActive", config.placementAdActive);
            json.WriteStartArray("lvlLockInfos");
            // With withoutDays set, or a dayCount of 0, the loop body never runs and the array is
            // written empty rather than left out.
            for (var day = 1; !withoutDays && day <= config.dayCount; day++)
            {
                json.WriteStartObject();
                json.WriteBoolean("isUnlocked", config.IsOpen(day, now));
                json.WriteNumber("index", day);
                json.WriteString("dayName", "day " + day.ToString(System.Globalization.CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Gives the argument after the first occurrence of the name. It is null when the name is
    /// absent or stands last, so Build then goes on to the environment variable and the default
    /// path.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>The settings file, read again when it changed; a broken edit keeps the last good settings.</summary>
    private sealed class ConfigSource(string path, ILogger log)
    {
        private readonly Lock _gate = new();
        private ServerConfig? _good;
        private DateTime _stamp;
        /// <summary>
        /// The same -1 stands for a missing file in Current, as no real file has that length.
        /// </summary>
        private long _length = -1;

        public string Path { get; } = path;

        public ServerConfig? Current()
        {
            // The read happens inside the lock, so requests arriving together after an edit cause
            // one read, and the rest find the new settings.
            lock (_gate)
            {
                var info = new FileInfo(Path);
                var stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
                var length = info.Exists ? info.Length : -1;
                // Without good settings this shortcut is skipped, so a file that has never been
                // usable is tried again at each request.
                if (_good is not null && stamp == _stamp && length == _length)
                {
                    return _good;
                }

                // Stored before the outcome is known, so a broken edit over good settings is
                // logged once and not at each request; the next change of time or length triggers
                // a new read.
                _stamp = stamp;
                _length = length;
                // Read returns an object even when it reports a problem, so the result may be kept
                // only if problem is null.
                var read = ServerConfig.Read(Path, out var problem);
                if (problem is null)
                {
                    _good = read;
                    log.LogInformation("settings read from {Path}", Path);
                }
                else if (_good is null)
                {
                    log.LogError("cannot serve game data: {Problem}", problem);
                }
                else
                {
                    log.LogError("keeping the last good settings: {Problem}", problem);
                }

                return _good;
            }
        }
    }
}
