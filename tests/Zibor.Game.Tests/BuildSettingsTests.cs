using Zibor.Engine.Configuration;

namespace Zibor.Game.Tests;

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
        Assert.All(BuildSettings.Schema.Definitions, d => Assert.Equal(SettingSource.File, settings.GetSource(d.Name)));
        Assert.Equal("1.0.0", settings.GetString(BuildSettings.CurrVersion));
        Assert.Null(settings.GetUrl(BuildSettings.GameDataUrl));
        Assert.True(settings.GetBool(EngineSettings.AnalyticsEnabled));
    }
}
