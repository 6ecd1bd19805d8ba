using System.Collections;
using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Language;

/// <summary>Asks the game's server for the current game data (versions, video flags, open days).</summary>
public class ServerControlScript : Component
{
    /// <summary>The server script that answers with the game data.</summary>
    public const string ScriptName = "sorvenkalconhandle";

    /// <summary>
    /// The request as a routine the caller waits for. On success the data object's game data is
    /// replaced by the answer; a network failure, an error status or an answer that is not a game
    /// data record leaves it as it was, with a log line.
    /// </summary>
    public IEnumerator CheckVersion()
    {
        var data = DATADDOL.instance;
        if (data is null)
        {
            yield break;
        }

        var address = BuildAddress(data, GameRuntime.Current.Random.Range(0, 200000));
        if (address is null)
        {
            Log.Info("game data: no server address is set; playing from the stored copy");
            yield break;
        }

        var request = GameRuntime.Current.Web.Get(address);
        yield return request;

        var result = request.Result!;
        if (!result.IsSuccess)
        {
            // The web client has logged the failure with its address; say what it means for the game.
            Log.Warning($"game data: {result.Error}; keeping the game data in use");
            yield break;
        }

        if (!GameDataJson.TryParse(result.Text, out var record, out var problem))
        {
            Log.Warning($"serverError: {problem}");
            yield break;
        }

        if (DATADDOL.instance is { } current)
        {
            current.jsonResults = record;
        }
    }

    /// <summary>
    /// Base address, script name, extension, "?" and a number drawn afresh for every request (so no
    /// cache between the game and the server answers an old copy); null when no base is set.
    /// </summary>
    public static string? BuildAddress(DATADDOL data, int seed)
    {
        var baseUrl = data.GetURL();
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            return null;
        }

        // A bare host ("http://host:5080") still means its root.
        if (!baseUrl.EndsWith('/') && Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) && uri.AbsolutePath == "/" && uri.Query.Length == 0)
        {
            baseUrl += "/";
        }

        var number = new Random(seed).Next();
        return baseUrl + ScriptName + data.EXT + "?" + number.ToString(CultureInfo.InvariantCulture);
    }
}
