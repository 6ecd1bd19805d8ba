using System.Text.Json;
using Zibor.Engine.Data;
using Zibor.Engine.Diagnostics;

namespace Zibor.Desktop;

/// <summary>The desktop program's own choices (fullscreen or not), kept in desktop.json in the data folder.</summary>
public sealed class DesktopPreferences
{
    public const string FileName = "desktop.json";

    /// <summary>The file holds one flag; anything far bigger is refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private bool _fileDamaged;

    private DesktopPreferences(string path) => FilePath = path;

    public string FilePath { get; }

    public bool Fullscreen { get; set; }

    /// <summary>Reads the file; a missing one gives the defaults, a damaged one logs a warning and gives them too.</summary>
    public static DesktopPreferences Load(string dataFolder)
    {
        var preferences = new DesktopPreferences(Path.Combine(dataFolder, FileName));
        JsonDocument document;
        var source = $"preferences {preferences.FilePath}";
        try
        {
            document = UntrustedJson.Parse(UntrustedJson.ReadFile(preferences.FilePath, source, MaxFileBytes), source, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return preferences;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences {preferences.FilePath} cannot be read ({e.Message}); using the defaults");
            return preferences;
        }
        catch (UntrustedJsonException e)
        {
            preferences._fileDamaged = true;
            Log.Warning($"{source} are damaged ({(e.Field.Length > 0 ? e.Field + ": " : "")}{e.Problem}); using the defaults, and the file is kept as {FileName}.damaged when they are next saved");
            return preferences;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                preferences._fileDamaged = true;
                Log.Warning($"{source} are damaged (the file holds {document.RootElement.ValueKind}, not an object); using the defaults");
                return preferences;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name == "fullscreen" && property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    preferences.Fullscreen = property.Value.GetBoolean();
                }
                else if (property.Name == "fullscreen")
                {
                    Log.Warning($"{source}: 'fullscreen' must be true or false, not {Shorten(property.Value.GetRawText())}; using false");
                }
                else
                {
                    Log.Warning($"{source}: unknown field '{Shorten(property.Name)}' ignored");
                }
            }
        }

        return preferences;
    }

    /// <summary>Writes the file through a temporary one, so a crash mid-write leaves the old file. A damaged file is kept beside it.</summary>
    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (_fileDamaged && File.Exists(FilePath))
            {
                File.Copy(FilePath, FilePath + ".damaged", overwrite: true);
                _fileDamaged = false;
            }

            var temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, $"{{\n  \"fullscreen\": {(Fullscreen ? "true" : "false")}\n}}\n");
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences {FilePath} cannot be written: {e.Message}");
        }
    }

    // A field of a hostile file could be megabytes long; the log needs only its start.
    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
