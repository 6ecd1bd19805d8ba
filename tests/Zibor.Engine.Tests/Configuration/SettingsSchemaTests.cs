/*
 * Covers how settings are declared and how the runtime takes them. The first class checks the
 * environment variable derived from a name and the declarations that must throw at once. The
 * second builds GameRuntime with no settings, with a game's settings joined to the engine's by
 * EngineSettings.With, and with schemas that break the engine's own setting.
 */
using Zibor.Engine.Configuration;
using Zibor.Engine.Runtime;

namespace Zibor.Engine.Tests.Configuration;

public sealed class SettingsSchemaTests
{
    /// <summary>
    /// A run of capitals counts as one word up to the capital that starts the next, so httpURLPath
    /// splits as HTTP_URL_PATH, and a digit stays with the word before it.
    /// </summary>
    [Theory]
    [InlineData("gameDataUrl", "ZIBOR_GAME_DATA_URL")]
    [InlineData("currVersion", "ZIBOR_CURR_VERSION")]
    [InlineData("pushAppId", "ZIBOR_PUSH_APP_ID")]
    [InlineData("httpURLPath", "ZIBOR_HTTP_URL_PATH")]
    [InlineData("level2Name", "ZIBOR_LEVEL2_NAME")]
    [InlineData("volume", "ZIBOR_VOLUME")]
    public void EnvironmentVariable_IsUpperSnakeCase(string name, string variable) =>
        Assert.Equal(variable, SettingDefinition.String(name, "").EnvironmentVariable);

    [Fact]
    public void MistakesInDeclarations_Throw()
    {
        // In order: a character not allowed in a name, a leading digit, a URL without a scheme, a
        // number that is not finite, and one name declared twice.
        Assert.Throws<ArgumentException>(() => SettingDefinition.String("game-data", ""));
        Assert.Throws<ArgumentException>(() => SettingDefinition.String("2fast", ""));
        Assert.Throws<ArgumentException>(() => SettingDefinition.Url("siteUrl", "www.example.test"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SettingDefinition.Float("speed", float.NaN));
        Assert.Throws<ArgumentException>(() => new SettingsSchema([SettingDefinition.Int("lives", 3), SettingDefinition.Bool("lives", true)]));
        // Distinct names, one environment variable: the second could never be set from outside.
        Assert.Throws<ArgumentException>(() => new SettingsSchema([SettingDefinition.Int("maxHP", 3), SettingDefinition.Int("maxHp", 3)]));
    }
}

public sealed class EngineSettingsTests
{
    [Fact]
    public void A_runtime_given_no_settings_knows_the_engines_alone()
    {
        using var runtime = new GameRuntime();

        Assert.Equal(EngineSettings.Definitions.Select(d => d.Name), runtime.Settings.Schema.Definitions.Select(d => d.Name));
        Assert.True(runtime.Analytics.Enabled);
    }

    [Fact]
    public void A_games_schema_carries_the_engines_settings_and_the_runtime_reads_them()
    {
        var schema = EngineSettings.With([SettingDefinition.String("greeting", "hello")]);
        // The engine's setting is on by default, as the test above shows, so switching it off
        // proves that the runtime reads the loaded value.
        var settings = Settings.Load(schema, null, ["--set", "analyticsEnabled=false"], new Dictionary<string, string>());

        using var runtime = new GameRuntime(new RuntimeOptions { Settings = settings });

        Assert.Equal("hello", runtime.Settings.GetString("greeting"));
        Assert.False(runtime.Analytics.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_that_leave_out_or_retype_an_engine_setting_are_refused(bool retyped)
    {
        // One schema declares the engine's name as a string, the other omits it. Loading accepts
        // both, and the runtime's constructor is what refuses them, naming the setting.
        SettingDefinition[] definitions = retyped
            ? [SettingDefinition.String(EngineSettings.AnalyticsEnabled, "yes")]
            : [SettingDefinition.String("greeting", "hello")];
        var settings = Settings.Load(new SettingsSchema(definitions), null, [], new Dictionary<string, string>());

        var error = Assert.Throws<ArgumentException>(() => new GameRuntime(new RuntimeOptions { Settings = settings }));
        Assert.Contains(EngineSettings.AnalyticsEnabled, error.Message, StringComparison.Ordinal);
    }
}
