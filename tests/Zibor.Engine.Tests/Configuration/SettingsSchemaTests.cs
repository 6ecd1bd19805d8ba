using Zibor.Engine.Configuration;

namespace Zibor.Engine.Tests.Configuration;

public sealed class SettingsSchemaTests
{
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
        Assert.Throws<ArgumentException>(() => SettingDefinition.String("game-data", ""));
        Assert.Throws<ArgumentException>(() => SettingDefinition.String("2fast", ""));
        Assert.Throws<ArgumentException>(() => SettingDefinition.Url("siteUrl", "www.example.test"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SettingDefinition.Float("speed", float.NaN));
        Assert.Throws<ArgumentException>(() => new SettingsSchema([SettingDefinition.Int("lives", 3), SettingDefinition.Bool("lives", true)]));
        // Distinct names, one environment variable: the second could never be set from outside.
        Assert.Throws<ArgumentException>(() => new SettingsSchema([SettingDefinition.Int("maxHP", 3), SettingDefinition.Int("maxHp", 3)]));
    }
}

public sealed class BuildSettingsTests
{
    // The shipped file and the declarations must not drift apart: every setting is in the file, valid.
    [Fact]
    public void ShippedFile_SetsEveryDeclaredSettingCleanly()
    {
        Assert.True(File.Exists(BuildSettings.DefaultFilePath), BuildSettings.DefaultFilePath);

        var settings = Settings.Load(BuildSettings.Schema, BuildSettings.DefaultFilePath, [], new Dictionary<string, string>());

        Assert.Empty(settings.Errors);
        Assert.Empty(settings.Warnings);
        Assert.All(BuildSettings.Definitions, d => Assert.Equal(SettingSource.File, settings.GetSource(d.Name)));
        Assert.Equal("1.0.0", settings.GetString(BuildSettings.CurrVersion));
        Assert.Null(settings.GetUrl(BuildSettings.GameDataUrl));
        Assert.True(settings.GetBool(BuildSettings.AnalyticsEnabled));
    }
}
