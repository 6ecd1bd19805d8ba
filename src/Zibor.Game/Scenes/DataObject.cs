using Zibor.Engine.Configuration;
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Game.Language;

namespace Zibor.Game.Scenes;

/// <summary>The persistent data object (translations, the server's game data) and its version check, set up from the build settings.</summary>
public static class DataObject
{
    public const string ObjectName = "DATADDOL";

    /// <summary>
    /// Creates the data object in the scene being built (it moves itself to the persistent scene);
    /// a copy made when one already lives destroys itself. <paramref name="startLanguage"/> is for
    /// play-testing: that language is shown without being saved as the player's choice.
    /// </summary>
    public static DATADDOL Create(Settings? settings = null, string? startLanguage = null)
    {
        settings ??= GameRuntime.Current.Settings;
        var go = new GameObject(ObjectName);
        var check = go.AddComponent<ServerControlScript>();
        return go.AddComponent<DATADDOL>(d =>
        {
            d.serverUrlLink = settings.GetString(BuildSettings.GameDataUrl);
            d.localUrlLink = settings.GetString(BuildSettings.LocalGameDataUrl);
            d.isLocal = settings.GetBool(BuildSettings.UseLocalServer);
            d.withExt = settings.GetBool(BuildSettings.ServerScriptExtension);
            d.currVersion = settings.GetString(BuildSettings.CurrVersion);
            d.keepDebugLog = settings.GetBool(BuildSettings.DebugLog);
            d.serverScript = check;
            d.startLanguage = startLanguage;
        });
    }
}
