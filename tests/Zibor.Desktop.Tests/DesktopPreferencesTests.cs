/*
 * Checks that DesktopPreferences keeps the fullscreen choice across save and load, and that bad
 * files or folders lead to logged warnings and usable defaults, not exceptions. Each test works in
 * a temporary folder of its own and captures the log in memory, since the warnings are part of
 * what is checked. xUnit creates a new instance for each test, so the constructor and Dispose
 * frame a single test.
 */
using Zibor.Engine.Diagnostics;

namespace Zibor.Desktop.Tests;

public sealed class DesktopPreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zibor-desktop-prefs-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly Log.SinkScope _logScope;

    public DesktopPreferencesTests() => _logScope = Log.Capture(_log);

    private string FilePath => Path.Combine(_folder, DesktopPreferences.FileName);

    /// <summary>
    /// Ends the log capture before the folder and everything the test wrote in it are deleted.
    /// </summary>
    public void Dispose()
    {
        _logScope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AChoiceSurvivesSavingAndLoadingAndNoTemporaryIsLeft()
    {
        var missing = DesktopPreferences.Load(Path.Combine(_folder, "not-yet"));
        Assert.False(missing.Fullscreen);
        // A folder that does not exist yet is the normal first start, so it gives defaults without
        // a log entry.
        Assert.Empty(_log.Entries);

        missing.Fullscreen = true;
        missing.Save(); // makes the folder

        Assert.True(DesktopPreferences.Load(Path.Combine(_folder, "not-yet")).Fullscreen);
        Assert.Equal([DesktopPreferences.FileName], Directory.GetFiles(Path.Combine(_folder, "not-yet")).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"fullscreen\": tru", "damaged")]
    [InlineData("[true]", "not an object")]
    [InlineData("", "damaged")]
    public void ADamagedFileGivesTheDefaultsAndIsKeptAsideWhenNextSaved(string text, string said)
    {
        File.WriteAllText(FilePath, text);

        var preferences = DesktopPreferences.Load(_folder);

        Assert.False(preferences.Fullscreen);
        Assert.True(_log.Contains(said, LogLevel.Warning));
        preferences.Fullscreen = true;
        preferences.Save();
        // The unreadable text must survive word for word beside the new file, so saving does not
        // destroy what the user had.
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
        Assert.True(DesktopPreferences.Load(_folder).Fullscreen);
    }

    [Theory]
    [InlineData("{\"fullscreen\": \"yes\"}", "'fullscreen' must be true or false")]
    [InlineData("{\"fullscreen\": true, \"volume\": 3}", "unknown field 'volume'")]
    public void AWrongOrUnknownFieldIsLoggedAndTheRestKept(string text, string said)
    {
        File.WriteAllText(FilePath, text);

        var preferences = DesktopPreferences.Load(_folder);

        Assert.True(_log.Contains(said, LogLevel.Warning));
        // The expected value comes from the row itself: the text with "yes" holds no true and
        // falls back to false, while the one with the unknown volume field keeps its true.
        Assert.Equal(text.Contains("true", StringComparison.Ordinal), preferences.Fullscreen);
    }

    [Fact]
    public void AHugeFileIsRefusedUnreadAndAHugeFieldNameIsShortenedInTheLog()
    {
        // The name alone fills the size limit, and the seven characters around it push the file
        // past it.
        File.WriteAllText(FilePath, "{\"" + new string('x', DesktopPreferences.MaxFileBytes) + "\": 1}");

        Assert.False(DesktopPreferences.Load(_folder).Fullscreen);
        Assert.True(_log.Contains("damaged", LogLevel.Warning));

        // Cleared so that the length check below sees just the messages of the second load.
        _log.Clear();
        File.WriteAllText(FilePath, "{\"" + new string('y', 1000) + "\": 1}");
        DesktopPreferences.Load(_folder);
        Assert.All(_log.Entries, e => Assert.True(e.Message.Length < 400, e.Message));
    }

    [Fact]
    public void AnUnwritableFolderIsLoggedNotThrown()
    {
        // A file where the data folder should be: the folder cannot be made.
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "");
        var preferences = DesktopPreferences.Load(blocked);
        preferences.Fullscreen = true;

        preferences.Save();

        Assert.True(_log.Contains("cannot be written", LogLevel.Warning));
    }
}
