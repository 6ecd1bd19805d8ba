using Zibor.Engine.Configuration;

namespace Zibor.Game;

/// <summary>
/// The settings this game ships with, declared in one place, with the engine's own
/// (<see cref="EngineSettings"/>) after them. Their values live in assets/settings.json (and can be
/// overridden per run), never in code: an empty address means that service is not set up and the
/// game plays offline without it.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "settings.json";

    public const string CurrVersion = "currVersion";
    public const string GameDataUrl = "gameDataUrl";
    public const string LocalGameDataUrl = "localGameDataUrl";
    public const string UseLocalServer = "useLocalServer";
    public const string ServerScriptExtension = "serverScriptExtension";
    public const string DebugLog = "debugLog";
    public const string WebSiteUrl = "webSiteUrl";
    public const string PictureUploadUrl = "pictureUploadUrl";
    public const string RatingPageUrl = "ratingPageUrl";
    public const string NewVersionPageUrl = "newVersionPageUrl";
    public const string GamePageUrl = "gamePageUrl";
    public const string MakerPageUrl = "makerPageUrl";
    public const string TermsPageUrl = "termsPageUrl";
    public const string PushAppId = "pushAppId";
    public const string AdTestMode = "adTestMode";
    public const string PlacementGameId = "placementGameId";
    public const string PlacementId = "placementId";
    public const string AdUnitAppId = "adUnitAppId";
    public const string AdUnitRewardedId = "adUnitRewardedId";
    public const string AdUnitFillRate = "adUnitFillRate";

    /// <summary>The game's own settings; <see cref="Schema"/> adds the engine's.</summary>
    public static IReadOnlyList<SettingDefinition> GameDefinitions { get; } =
    [
        SettingDefinition.String(CurrVersion, "1.0.0", "version of this build, compared with the server's"),
        SettingDefinition.Url(GameDataUrl, "", "game data server's base address (the script name follows it); empty keeps the game offline"),
        SettingDefinition.Url(LocalGameDataUrl, "", "base address of a game data server for development"),
        SettingDefinition.Bool(UseLocalServer, false, "ask the development server (localGameDataUrl) instead of gameDataUrl"),
        SettingDefinition.Bool(ServerScriptExtension, false, "the server's script names end in .php"),
        SettingDefinition.Bool(DebugLog, false, "keep writing the game's information lines to the log after start-up (warnings and errors are always written)"),
        SettingDefinition.Url(WebSiteUrl, "", "the game's web site"),
        SettingDefinition.Url(PictureUploadUrl, "", "where shared pictures are uploaded"),
        SettingDefinition.Url(RatingPageUrl, "", "page where players rate the game"),
        SettingDefinition.Url(NewVersionPageUrl, "", "page offering a newer version"),
        SettingDefinition.Url(GamePageUrl, "", "the game's own page on a social network (the settings' like button)"),
        SettingDefinition.Url(MakerPageUrl, "", "the game maker's page on a social network (the menu's like button)"),
        SettingDefinition.Url(TermsPageUrl, "", "the full terms and privacy policy (the terms panel's link)"),
        SettingDefinition.String(PushAppId, "", "identifier of the push notification service"),
        SettingDefinition.Bool(AdTestMode, false, "video networks in test mode (their videos say so)"),
        SettingDefinition.String(PlacementGameId, "zibor-desktop", "game identifier the placement video network starts with"),
        SettingDefinition.String(PlacementId, "rewardedVideo", "the placement video network's rewarded placement"),
        SettingDefinition.String(AdUnitAppId, "zibor-desktop-app", "application identifier the ad-unit video network starts with"),
        SettingDefinition.String(AdUnitRewardedId, "zibor-rewarded", "the ad-unit video network's rewarded ad unit"),
        SettingDefinition.Float(AdUnitFillRate, 0.8f, "share of the ad-unit network's loads that bring a video (1: every one)"),
    ];

    public static SettingsSchema Schema { get; } = EngineSettings.With(GameDefinitions);

    /// <summary>Where the shipped file lands beside the program (the projects copy assets/ there).</summary>
    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>The build's settings: the shipped file, the process environment, then the given arguments.</summary>
    public static Settings Load(IReadOnlyList<string> args) => Settings.Load(Schema, DefaultFilePath, args);

    /// <summary>The declared defaults alone (no file, no environment, no options), for tests and tools.</summary>
    public static Settings Defaults(params string[] args) => Settings.Load(Schema, null, args, new Dictionary<string, string>());
}
