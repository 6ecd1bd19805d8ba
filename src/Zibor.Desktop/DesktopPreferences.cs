using System.Text.Json;
using Zibor.Engine.Diagnostics;

namespace Zibor.Desktop;

/// <summary>The desktop program's own choices (fullscreen or not), kept in desktop.json in the data folder.</summary>
public sealed class DesktopPreferences
{
    public const string FileName = "desktop.json";

    private bool _fileDamaged;

    private DesktopPreferences(string path) => FilePath = path;

    public string FilePath { get; }

    public bool Fullscreen { get; set; }

    /// <summary>Reads the file; a missing one gives the defaults, a damaged one logs a warning and gives them too.</summary>
    public static DesktopPreferences Load(string dataFolder)
    {
        var preferences = new DesktopPreferences(Path.Combine(dataFolder, FileName));
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(preferences.FilePath);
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

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"the file holds {document.RootElement.ValueKind}, not an object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name == "fullscreen" && property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    preferences.Fullscreen = property.Value.GetBoolean();
                }
                else if (property.Name == "fullscreen")
                {
                    Log.Warning($"preferences {preferences.FilePath}: 'fullscreen' must be true or false, not {property.Value.GetRawText()}; using false");
                }
                else
                {
                    Log.Warning($"preferences {preferences.FilePath}: unknown field '{property.Name}' ignored");
                }
            }
        }
        catch (JsonException e)
        {
            preferences._fileDamaged = true;
            Log.Warning($"preferences {preferences.FilePath} are damaged ({e.Message}); using the defaults");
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
}
