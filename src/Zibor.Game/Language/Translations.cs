using System.Text.Json;
using Zibor.Engine.Diagnostics;

namespace Zibor.Game.Language;

/// <summary>Where the shipped translation files are, and reading one into an <see cref="I18N"/> table.</summary>
public static class Translations
{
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
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);

            // Editors of translations often save a byte-order mark; the reader refuses one.
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            var table = JsonSerializer.Deserialize<I18N>(bytes);
            if (table is not null)
            {
                return table;
            }

            Log.Warning($"translation file {path} holds no table");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"translation file {path} cannot be read: {e.Message}");
        }

        return new I18N();
    }
}
