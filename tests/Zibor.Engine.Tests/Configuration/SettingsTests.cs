/*
 * Pins down how Settings.Load combines a JSON file, environment variables and --set options over
 * the schema's defaults. Each test passes its sources in, loads, then reads back values, their
 * sources, the errors and the warnings. Mistakes in the input are collected and logged while
 * loading goes on; mistakes in the calling code throw. The constructor gives each test a folder of
 * its own and captures the log, and Dispose undoes both.
 */
using Zibor.Engine.Configuration;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Tests.Configuration;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Held so that Dispose can end the capture begun in the constructor.
    /// </summary>
    private readonly Log.SinkScope _logScope;

    /// <summary>
    /// Holds one setting of each type, shared by the tests. The URL's default is empty, which
    /// GetUrl reports as null.
    /// </summary>
    private static readonly SettingsSchema Schema = new(
    [
        SettingDefinition.String("serverName", "builtin"),
        SettingDefinition.Int("retryCount", 3),
        SettingDefinition.Float("musicVolume", 0.8f),
        SettingDefinition.Bool("analyticsEnabled", true),
        SettingDefinition.Url("gameDataUrl", ""),
    ]);

    /// <summary>
    /// Passed in place of the real environment, so variables set on the machine cannot change a
    /// result.
    /// </summary>
    private static readonly Dictionary<string, string> NoEnvironment = [];

    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibor-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests()
    {
        Directory.CreateDirectory(_folder);
        _logScope = Log.Capture(_log);
    }

    public void Dispose()
    {
        // The capture ends first, so it is released even if deleting the folder throws.
        _logScope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The order is default, file, environment, option, and the last of several options wins. Only
    /// the first equals sign splits an option, so serverName=a=b gives a=b. An empty text counts as
    /// a value and overrides the file; it does not mean unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, new string[0], "builtin", SettingSource.Default)]
    [InlineData("file", null, new string[0], "file", SettingSource.File)]
    [InlineData("file", "env", new string[0], "env", SettingSource.Environment)]
    [InlineData(null, "env", new string[0], "env", SettingSource.Environment)]
    [InlineData("file", "env", new[] { "--set", "serverName=option" }, "option", SettingSource.Option)]
    [InlineData("file", null, new[] { "--set=serverName=option" }, "option", SettingSource.Option)]
    [InlineData(null, null, new[] { "--set", "serverName=first", "--set", "serverName=last" }, "last", SettingSource.Option)]
    [InlineData(null, null, new[] { "--set", "serverName=a=b" }, "a=b", SettingSource.Option)]
    [InlineData("file", "", new string[0], "", SettingSource.Environment)]
    [InlineData("file", null, new[] { "--set", "serverName=" }, "", SettingSource.Option)]
    public void LaterSourcesOverrideEarlierOnes(string? file, string? env, string[] args, string expected, SettingSource source)
    {
        // Rows without a file value still get an empty object, so none of them runs into the
        // missing-file warning.
        var path = WriteFile(file is null ? "{}" : $$"""{ "serverName": "{{file}}" }""");
        var environment = env is null ? NoEnvironment : new Dictionary<string, string> { ["ZIBOR_SERVER_NAME"] = env };

        var settings = Settings.Load(Schema, path, args, environment);

        Assert.Equal(expected, settings.GetString("serverName"));
        Assert.Equal(source, settings.GetSource("serverName"));
        Assert.Empty(settings.Errors);
        Assert.Empty(settings.Warnings);
    }

    [Fact]
    public void EachTypeIsReadFromEachSource()
    {
        var path = WriteFile("""
            {
              // comments and a trailing comma are tolerated in a hand-edited file
              "retryCount": 5,
              "musicVolume": 0.25,
              "analyticsEnabled": false,
              "gameDataUrl": "https://data.game.test/v1/",
            }
            """);
        // Each source supplies something: the option's 7 beats the file's 5, the environment's 0.5
        // beats 0.25, and the other two values come from the file alone.
        var settings = Settings.Load(Schema, path, ["--set", "retryCount=7"], new Dictionary<string, string> { ["ZIBOR_MUSIC_VOLUME"] = "0.5" });

        Assert.Empty(settings.Errors);
        Assert.Equal(7, settings.GetInt("retryCount"));
        Assert.Equal(0.5f, settings.GetFloat("musicVolume"));
        Assert.False(settings.GetBool("analyticsEnabled"));
        Assert.Equal(new Uri("https://data.game.test/v1/"), settings.GetUrl("gameDataUrl"));
        Assert.Equal("https://data.game.test/v1/", settings.GetString("gameDataUrl"));
    }

    [Fact]
    public void MissingFile_WarnsAndKeepsDefaults()
    {
        // The path is never created. That is worth a warning but is no error, since the defaults
        // are enough to run on.
        var path = Path.Combine(_folder, "absent.json");

        var settings = Settings.Load(Schema, path, [], NoEnvironment);

        Assert.Empty(settings.Errors);
        Assert.True(_log.Contains(path, LogLevel.Warning));
        Assert.Equal("builtin", settings.GetString("serverName"));
        Assert.Null(settings.GetUrl("gameDataUrl"));
    }

    [Theory]
    [InlineData("{\n  \"serverName\": \"file\",\n  \"retryCount\" 5\n}", "line 3")]
    [InlineData("{\n  \"serverName\": \"file\",\n", "line 3")]
    [InlineData("{ \"serverName\": \"file\" } trailing", "line 1")]
    [InlineData("", "line 1")]
    public void MalformedFile_IsAnErrorWithTheLineAndKeepsDefaults(string json, string line)
    {
        var path = WriteFile(json);

        var settings = Settings.Load(Schema, path, [], NoEnvironment);

        var error = Assert.Single(settings.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(line + ", position ", error, StringComparison.Ordinal);
        Assert.True(_log.Contains(path, LogLevel.Error));
        Assert.Equal("builtin", settings.GetString("serverName"));
        Assert.Equal(SettingSource.Default, settings.GetSource("serverName"));
    }

    [Fact]
    public void FileThatIsNotAnObject_IsAnError()
    {
        // This is valid JSON, so it parses; the error is about its shape.
        var settings = Settings.Load(Schema, WriteFile("[\"serverName\"]"), [], NoEnvironment);

        Assert.Contains("JSON object", Assert.Single(settings.Errors), StringComparison.Ordinal);
    }

    // One bad value costs only that setting: it keeps its default, the file's other values still apply.
    [Theory]
    [InlineData("retryCount", "\"5\"")]
    [InlineData("retryCount", "2.5")]
    [InlineData("retryCount", "99999999999")]
    [InlineData("musicVolume", "\"loud\"")]
    [InlineData("musicVolume", "1e300")]
    [InlineData("analyticsEnabled", "\"yes\"")]
    [InlineData("analyticsEnabled", "1")]
    [InlineData("serverName", "42")]
    [InlineData("serverName", "null")]
    [InlineData("gameDataUrl", "\"data.game.test/v1\"")]
    [InlineData("gameDataUrl", "\"ftp://data.game.test/\"")]
    [InlineData("gameDataUrl", "\"https://\"")]
    [InlineData("gameDataUrl", "7")]
    public void WrongTypeInFile_IsAnErrorNamingSettingAndValue(string name, string rawValue)
    {
        // A second setting with a good value shares the file, to show that the bad one does not
        // take it down too. It must differ from the one under test, hence the switch to retryCount
        // when serverName is tested.
        var other = name == "serverName" ? "retryCount" : "serverName";
        var otherValue = other == "serverName" ? "\"file\"" : "9";
        var path = WriteFile($$"""{ "{{name}}": {{rawValue}}, "{{other}}": {{otherValue}} }""");

        var settings = Settings.Load(Schema, path, [], NoEnvironment);

        var error = Assert.Single(settings.Errors);
        Assert.Contains($"'{name}'", error, StringComparison.Ordinal);
        // The message must quote the value as written in the file, quotation marks included.
        Assert.Contains(rawValue, error, StringComparison.Ordinal);
        Assert.Equal(SettingSource.Default, settings.GetSource(name));
        Assert.Equal(SettingSource.File, settings.GetSource(other));
    }

    // Text from the environment or an option: valid spellings, and bad ones that keep the value before.
    [Theory]
    [InlineData("retryCount", " 42 ", 42)]
    [InlineData("retryCount", "-1", -1)]
    [InlineData("retryCount", "twelve", null)]
    [InlineData("retryCount", "1.5", null)]
    [InlineData("musicVolume", "0.5", 0.5f)]
    [InlineData("musicVolume", "1,5", null)]
    [InlineData("musicVolume", "NaN", null)]
    [InlineData("analyticsEnabled", "FALSE", false)]
    [InlineData("analyticsEnabled", "0", false)]
    [InlineData("analyticsEnabled", "yes", true)]
    [InlineData("analyticsEnabled", "maybe", null)]
    [InlineData("gameDataUrl", "http://127.0.0.1:8080/data", "http://127.0.0.1:8080/data")]
    [InlineData("gameDataUrl", "", "")]
    [InlineData("gameDataUrl", "localhost:8080/data", null)]
    [InlineData("gameDataUrl", "/srv/data", null)]
    public void TextValues_FromEnvironmentAndOptions(string name, string text, object? expected)
    {
        // Supplies the variable to set and the default to expect when the text is refused.
        var definition = Schema.Get(name);
        // Each text goes through both routes, which must agree on what they accept.
        foreach (var fromOption in new[] { false, true })
        {
            // Without this, the error logged on the first pass could satisfy the log check on the
            // second.
            _log.Clear();
            var settings = fromOption
                ? Settings.Load(Schema, null, ["--set", $"{name}={text}"], NoEnvironment)
                : Settings.Load(Schema, null, [], new Dictionary<string, string> { [definition.EnvironmentVariable] = text });

            // The cast on the last arm gives the switch the type object; the arms otherwise share
            // no type, and var could not be inferred.
            var value = name switch
            {
                "retryCount" => settings.GetInt(name),
                "musicVolume" => settings.GetFloat(name),
                "analyticsEnabled" => settings.GetBool(name),
                _ => (object)settings.GetString(name),
            };
            // A null in the row means the text must be refused.
            if (expected is null)
            {
                var error = Assert.Single(settings.Errors);
                Assert.Contains($"'{name}'", error, StringComparison.Ordinal);
                Assert.Contains($"'{text}'", error, StringComparison.Ordinal);
                // The message also has to say where the text came from: the option, or the
                // variable's name.
                Assert.Contains(fromOption ? "--set" : definition.EnvironmentVariable, error, StringComparison.Ordinal);
                Assert.True(_log.Contains($"'{name}'", LogLevel.Error));
                // Neither pass has a file, so the value before the refused one is the default.
                Assert.Equal(definition.DefaultValue, value);
                Assert.Equal(SettingSource.Default, settings.GetSource(name));
            }
            else
            {
                Assert.Empty(settings.Errors);
                Assert.Equal(expected, value);
            }
        }
    }

    [Fact]
    public void BadOverride_KeepsTheFileValueNotTheDefault()
    {
        var path = WriteFile("""{ "retryCount": 5 }""");

        var settings = Settings.Load(Schema, path, ["--set", "retryCount=lots"], new Dictionary<string, string> { ["ZIBOR_RETRY_COUNT"] = "many" });

        // The variable and the option are each refused with an error of their own, and the value
        // falls back to the nearest good source, the file's 5.
        Assert.Equal(2, settings.Errors.Count);
        Assert.Equal(5, settings.GetInt("retryCount"));
        Assert.Equal(SettingSource.File, settings.GetSource("retryCount"));
    }

    [Fact]
    public void UnknownNames_AreWarningsNamingThem()
    {
        // Two names here are unknown. The first differs from a declared one only in case, so names
        // are matched by case, but a near miss earns a suggestion.
        var path = WriteFile("""{ "gameDataURL": "https://x.test/", "colour": "red", "serverName": "file" }""");
        // PATH lacks the ZIBOR_ prefix and must pass without a warning; otherwise every machine's
        // environment would produce a flood of them.
        var environment = new Dictionary<string, string> { ["ZIBOR_GAME_DATA"] = "x", ["PATH"] = "/bin" };

        var settings = Settings.Load(Schema, path, ["--set", "retries=4"], environment);

        Assert.Empty(settings.Errors);
        // Two from the file, one from the environment and one from the options.
        Assert.Equal(4, settings.Warnings.Count);
        Assert.Contains(settings.Warnings, w => w.Contains("'gameDataURL'", StringComparison.Ordinal) && w.Contains("did you mean 'gameDataUrl'", StringComparison.Ordinal));
        Assert.Contains(settings.Warnings, w => w.Contains("'colour'", StringComparison.Ordinal) && w.Contains(path, StringComparison.Ordinal));
        // The trailing space makes sure that the short name is reported, since ZIBOR_GAME_DATA_URL
        // would otherwise match as well.
        Assert.Contains(settings.Warnings, w => w.Contains("ZIBOR_GAME_DATA ", StringComparison.Ordinal));
        Assert.Contains(settings.Warnings, w => w.Contains("'retries'", StringComparison.Ordinal));
        Assert.True(_log.Contains("'colour'", LogLevel.Warning));
        // The suggestion is only a hint: the misspelt entry's value is not applied.
        Assert.Null(settings.GetUrl("gameDataUrl"));
        Assert.Equal("file", settings.GetString("serverName"));
    }

    [Theory]
    [InlineData(new[] { "--set" }, "needs name=value")]
    [InlineData(new[] { "--set", "serverName" }, "'serverName'")]
    [InlineData(new[] { "--set", "=option" }, "'=option'")]
    [InlineData(new[] { "--set=serverName" }, "'serverName'")]
    public void MalformedOption_IsAClearError(string[] args, string named)
    {
        // The good argument comes first, so in the first row --set is the last one and has nothing
        // after it to take as its value.
        var settings = Settings.Load(Schema, null, ["--windowed", .. args], NoEnvironment);

        var error = Assert.Single(settings.Errors);
        Assert.Contains("--set", error, StringComparison.Ordinal);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.Equal("builtin", settings.GetString("serverName"));
        // A malformed option is still consumed; it must not leak through to the program with the
        // rest.
        Assert.Equal(["--windowed"], settings.OtherArguments);
    }

    [Fact]
    public void OtherArguments_AreLeftForTheProgramInOrder()
    {
        // The option stands in the middle, which shows that --set takes just the one argument
        // after it and the rest keep their order.
        var settings = Settings.Load(Schema, null, ["--windowed", "--set", "retryCount=1", "level3", "--help"], NoEnvironment);

        Assert.Equal(["--windowed", "level3", "--help"], settings.OtherArguments);
        Assert.Equal(1, settings.GetInt("retryCount"));
    }

    [Fact]
    public void AskingForAnUndeclaredOrMistypedSetting_Throws()
    {
        var settings = Settings.Load(Schema, null, [], NoEnvironment);

        // A name the schema lacks and a getter of the wrong type raise different exceptions, so a
        // typo can be told from a type mistake.
        Assert.Throws<KeyNotFoundException>(() => settings.GetString("serverNmae"));
        Assert.Throws<KeyNotFoundException>(() => settings.GetSource("serverNmae"));
        Assert.Throws<InvalidOperationException>(() => settings.GetInt("serverName"));
        Assert.Throws<InvalidOperationException>(() => settings.GetUrl("serverName"));
    }

    [Fact]
    public void Describe_ListsEveryValueAndItsSource()
    {
        var path = WriteFile("""{ "serverName": "from-file" }""");
        var settings = Settings.Load(Schema, path, ["--set", "musicVolume=0.3"], new Dictionary<string, string> { ["ZIBOR_RETRY_COUNT"] = "6" });

        var lines = settings.Describe().Split('\n');

        // Finds the single line that begins with the name. The space after it stops a name from
        // matching a longer one that starts the same way.
        string Row(string name) => Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
        // The columns are name, type, value, source and variable. Strings are shown in quotes, so
        // an empty value stays visible, as in the gameDataUrl row.
        Assert.Matches(@"serverName\s+string\s+""from-file""\s+file\s+ZIBOR_SERVER_NAME", Row("serverName"));
        Assert.Matches(@"retryCount\s+int\s+6\s+env\s+ZIBOR_RETRY_COUNT", Row("retryCount"));
        Assert.Matches(@"musicVolume\s+float\s+0\.3\s+option\s+ZIBOR_MUSIC_VOLUME", Row("musicVolume"));
        Assert.Matches(@"analyticsEnabled\s+bool\s+true\s+default", Row("analyticsEnabled"));
        Assert.Matches(@"gameDataUrl\s+url\s+""""\s+default", Row("gameDataUrl"));
        // The heading names the file that was loaded.
        Assert.Contains(path, lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Uses one fixed name, so a second call within a test would replace the first file.
    /// </summary>
    private string WriteFile(string json)
    {
        var path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }
}
