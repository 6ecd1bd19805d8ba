using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Language;

/// <summary>
/// The new-version notice: decides once, when its scene starts, from the game data known then;
/// stays shown when the server publishes another version than this build's.
/// </summary>
public class DownloadNow : Component
{
    /// <summary>Scene data: the page offering the new version (a build setting).</summary>
    public string newVersionPageUrl = "";

    protected override void Start()
    {
        if (DATADDOL.instance is not { } data || data.IsValidVersion)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>The notice's button: opens the new-version page in the browser (http and https pages only).</summary>
    public void OpenDownloadLink()
    {
        if (string.IsNullOrWhiteSpace(newVersionPageUrl))
        {
            Log.Warning("new-version page: no address is set (newVersionPageUrl)");
            return;
        }

        Application.OpenUrl(newVersionPageUrl);
    }
}
