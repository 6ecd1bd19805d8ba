using Zibor.Engine.Data;
using Zibor.Engine.Diagnostics;

namespace Zibor.Game.Language;

/// <summary>Where the shipped translation files are, and reading one into an <see cref="I18N"/> table.</summary>
public static class Translations
{
    /// <summary>A language file of a few hundred texts is tens of KB; one far beyond that is refused unread.</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>assets/languages beside the program (the projects copy assets/ there).</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "languages");

    /// <summary>
    /// The table of <paramref name="language"/> ("english", "arabic", ...) from <paramref name="folder"/>;
    /// an empty table (every key shows as missing) when the file cannot be read, with a log line.
    /// </summary>
    public static I18N Load(string language, string? folder = null)
    {
        var path = Path.Combine(folder ?? DefaultFolder, language + ".json");
        try
        {
            var source = $"translation file {path}";
            var table = UntrustedJson.Deserialize(UntrustedJson.ReadFile(path, source, MaxFileBytes), source, MaxFileBytes, LanguageJson.Default.I18N);
            if (table.keys is not null && table.values is not null && !table.keys.Contains(null!) && !table.values.Contains(null!))
            {
                return table;
            }

            Log.Warning($"{source} cannot be used: its keys and values must be lists of texts");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"translation file {path} cannot be read: {e.Message}");
        }
        catch (UntrustedJsonException e)
        {
            Log.Warning($"{e.Message}; every text shows as missing");
        }

        return new I18N();
    }
}

/// <summary>The translation table's reader, generated at build time: the first text costs no reflection.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(I18N))]
internal sealed partial class LanguageJson : System.Text.Json.Serialization.JsonSerializerContext;
