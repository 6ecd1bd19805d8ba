using Zibor.Engine.Core;

namespace Zibor.Game.Language;

/// <summary>
/// The game's persistent data object: the translation table of the chosen language (and, as the
/// language work grows, the server's game data). Survives scene loads and exists once.
/// </summary>
public class DATADDOL : Component
{
    /// <summary>The live data object.</summary>
    public static DATADDOL? instance;

    /// <summary>The translation table in use.</summary>
    public I18N i18n = new();

    /// <summary>The game data in use; empty (no days) until the first synchronisation ends.</summary>
    public JSONGameResults jsonResults = new();

    /// <summary>
    /// The text of <paramref name="key"/> in the language in use; before the data object exists
    /// (a level started on its own) the English table answers.
    /// </summary>
    public static string Text(string key) => (instance?.i18n ?? English.Value).GetKey(key);

    private static readonly Lazy<I18N> English = new(() => Translations.Load("english"));

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
