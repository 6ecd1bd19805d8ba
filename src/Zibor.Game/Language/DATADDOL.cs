using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Core;

namespace Zibor.Game.Language;

/// <summary>
/// The game's persistent data object: the translation table of the chosen language and the game
/// data of the server (versions, video flags, open days). Survives scene loads and exists once.
/// </summary>
public class DATADDOL : Component
{
    /// <summary>The tag of a text translated with its own object name as key.</summary>
    public const string I18NTag = "I18N";

    /// <summary>Preference holding the chosen language's name; empty until the player chooses.</summary>
    public const string LanguagePreference = "language";

    public const string DefaultLanguage = "english";

    /// <summary>The live data object.</summary>
    public static DATADDOL? instance;

    /// <summary>The translation table in use.</summary>
    public I18N i18n = new();

    /// <summary>The game data in use; empty (no days) until the first synchronisation ends.</summary>
    public JSONGameResults jsonResults = new();

    // Scene data (the builder fills them from the build settings).

    /// <summary>Ask the development server instead of the public one.</summary>
    public bool isLocal;

    /// <summary>Base address of the development server, ending where the script name begins.</summary>
    public string localUrlLink = "";

    /// <summary>Base address of the public server, ending where the script name begins; empty: offline.</summary>
    public string serverUrlLink = "";

    /// <summary>The server's script names end in ".php".</summary>
    public bool withExt;

    /// <summary>The version of this build, compared with the server's.</summary>
    public string currVersion = "";

    /// <summary>The version check the synchronisation runs.</summary>
    public ServerControlScript? serverScript;

    /// <summary>Where the shipped translation files are.</summary>
    public string languagesFolder = Translations.DefaultFolder;

    /// <summary>Keep information lines in the log after start-up (a build setting for whoever debugs).</summary>
    public bool keepDebugLog;

    /// <summary>Play-testing: start in this language without saving it as the player's choice.</summary>
    public string? startLanguage;

    private static readonly Lazy<I18N> English = new(() => Translations.Load(DefaultLanguage));


    private bool? _logWasEnabled;
    private SceneSystem? _scenes;

    /// <summary>The key the last good game data is stored under: "DaysInfo" in protected form.</summary>
    public static string DaysInfoKey => EncryptedValueString.ENCRYPTVALUE("DaysInfo");

    /// <summary>Name of the language of the table in use ("english" before any is loaded).</summary>
    public string currentLanguage { get; private set; } = DefaultLanguage;

    /// <summary>Whether the table in use is Arabic; false without a data object.</summary>
    public static bool IsArabic => instance?.i18n.isArabic ?? false;

    /// <summary>
    /// The text of <paramref name="key"/> in the language in use; before the data object exists
    /// (a level started on its own) the English table answers.
    /// </summary>
    public static string Text(string key) => (instance?.i18n ?? English.Value).GetKey(key);

    /// <summary>Whether the table in use (English without a data object) has a text for <paramref name="key"/>.</summary>
    public static bool HasText(string key) => (instance?.i18n ?? English.Value).Contains(key);

    /// <summary>The key of the table in use spelled as <paramref name="key"/>; null when it has no text for it.</summary>
    public static string? StoredKey(ReadOnlySpan<char> key) => (instance?.i18n ?? English.Value).StoredKey(key);

    /// <summary>
    /// A translated word with its number in the reading order of the language: "LVL 3", and in
    /// Arabic "3" before the (shaped) word, which a right-to-left reader meets first.
    /// </summary>
    public static string WordAndNumber(string key, string number) =>
        IsArabic ? number + " " + Text(key) : Text(key) + " " + number;

    /// <summary>The base address of the server in use: the local one when <see cref="isLocal"/>.</summary>
    public string GetURL() => isLocal ? localUrlLink : serverUrlLink;

    /// <summary>The extension of the server's script names: ".php" or nothing.</summary>
    public string EXT => withExt ? ".php" : "";

    /// <summary>
    /// Whether this build is the version the server publishes: always when the build has no version
    /// or no game data names one; otherwise the two texts must be equal, character for character.
    /// </summary>
    public bool IsValidVersion =>
        string.IsNullOrEmpty(currVersion)
        || string.IsNullOrEmpty(jsonResults.versionCurr)
        || string.Equals(jsonResults.versionCurr, currVersion, StringComparison.Ordinal);

    /// <summary>
    /// Retranslates every text tagged "I18N" in the loaded scenes (inactive ones too, so a popup
    /// opened later is already right) with its object name as key, then lets the language
    /// listeners (the logo) follow.
    /// </summary>
    public void TranslateAllGameElements()
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"INDEXS ARE {i18n.keys.Count} {i18n.values.Count}"));
        var runtime = GameRuntime.Current;
        foreach (var tagged in runtime.FindAllWithTag(I18NTag))
        {
            if (tagged.GetComponent<UIText>() is { } text)
            {
                text.Text = i18n.GetKey(tagged.Name);
            }
        }

        foreach (var listener in runtime.FindObjectsOfType<ILanguageListener>(includeInactive: false))
        {
            try
            {
                listener.LanguageApplied();
            }
            catch (Exception e)
            {
                Log.Exception("language listener", e);
            }
        }
    }

    /// <summary>Loads another language by name, retranslates at once and brings every mirrored element in line.</summary>
    public void SwitchLangTo(string language)
    {
        LoadLanguage(language);
        TranslateAllGameElements();
        // Disabled ones catch up when they are enabled again.
        foreach (var inverser in GameRuntime.Current.FindObjectsOfType<LanguageInverser>(includeInactive: false))
        {
            if (inverser.IsActiveAndEnabled)
            {
                inverser.InverseIfInversed();
            }
        }
    }

    /// <summary>Starts a synchronisation of the game data with the server; it never holds a frame.</summary>
    public void SynchronizeWithServer() => StartCoroutine(Synchronize());

    /// <summary>
    /// The synchronisation as a routine: the version check, then keep a record with days (the
    /// server's, else the stored copy, else the default), and store it when it came with days.
    /// </summary>
    public IEnumerator Synchronize()
    {
        if (serverScript is not null)
        {
            yield return serverScript.CheckVersion();
        }
        else
        {
            Log.Warning("game data: no version check is set up; using the stored copy");
        }

        if (jsonResults.lvlLockInfos.Count > 0)
        {
            Preferences.SetString(DaysInfoKey, JsonSerializer.Serialize(jsonResults, GameDataJsonContext.Default.JSONGameResults));
            yield break;
        }

        jsonResults = ReadStoredCopy() ?? DefaultRecord();
        if (jsonResults.lvlLockInfos.Count == 0)
        {
            Log.Warning("Can't reach data");
            jsonResults.lvlLockInfos =
            [
                new LevelLockInfo(true, 1, "day 1"),
                new LevelLockInfo(true, 2, "day 2"),
                new LevelLockInfo(true, 3, "day 3"),
            ];
        }
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);

        // The table is there before anything built after this object wakes, so an element of the
        // same scene or a later one starts in the saved language (mirrored when it reads right to left).
        // A builder that made this object may have loaded it already.
        if (!_startLanguageLoaded)
        {
            LoadStartLanguage();
        }
    }

    /// <summary>
    /// Loads the language to start in: the play-testing one, else the saved choice, else English.
    /// A scene builder that creates the data object calls it at once, because objects of a scene
    /// being built wake only when the build ends and its texts are made before that.
    /// </summary>
    public void LoadStartLanguage()
    {
        var saved = Preferences.GetString(LanguagePreference, "");
        LoadLanguage(!string.IsNullOrEmpty(startLanguage) ? startLanguage : string.IsNullOrEmpty(saved) ? DefaultLanguage : saved);
        _startLanguageLoaded = true;
    }

    private bool _startLanguageLoaded;

    protected override void Start()
    {
        if (instance == this)
        {
            StartCoroutine(Launch());
        }
    }

    protected override void OnDestroy()
    {
        if (instance != this)
        {
            return;
        }

        instance = null;
        if (_scenes is not null)
        {
            _scenes.Loaded -= OnSceneLoaded;
            _scenes = null;
        }

        // The switch belongs to the run this object started; a new run (a test, a restart) starts as before.
        if (_logWasEnabled is { } was)
        {
            Log.Enabled = was;
        }
    }

    private IEnumerator Launch()
    {
        if (!keepDebugLog)
        {
            // Information lines go quiet from here on; warnings and errors still reach the log file.
            _logWasEnabled = Log.Enabled;
            Log.Enabled = false;
        }

        // The first scene was built before this started, and a scene loaded while the server is slow
        // must not wait for it: translate now and on every load from here on.
        TranslateAllGameElements();
        _scenes = GameRuntime.Current.Scenes;
        _scenes.Loaded += OnSceneLoaded;

        yield return Synchronize();
    }

    private void OnSceneLoaded(Scene scene) => TranslateAllGameElements();

    /// <summary>Loads a shipped table; an unknown or unreadable language falls back to English so no screen shows bare keys.</summary>
    private void LoadLanguage(string language)
    {
        var table = IsLanguageName(language) ? Translations.Load(language, languagesFolder) : null;
        if (table is null || table.keys.Count == 0)
        {
            Log.Warning($"language '{language}' has no usable translation file; using {DefaultLanguage}");
            language = DefaultLanguage;
            table = Translations.Load(language, languagesFolder);
        }

        i18n = table;
        currentLanguage = language;
    }

    // A saved name is outside input that becomes a file name: only plain names of shipped files.
    private static bool IsLanguageName(string name) =>
        name.Length is > 0 and <= 32 && name.All(c => c is >= 'a' and <= 'z');

    private JSONGameResults? ReadStoredCopy()
    {
        var key = DaysInfoKey;
        if (!Preferences.HasKey(key))
        {
            return null;
        }

        var text = Preferences.GetString(key, "");
        if (GameDataJson.TryParse(text, out var stored, out var problem))
        {
            return stored;
        }

        Log.Warning($"stored game data cannot be read ({problem}); using the default");
        return null;
    }

    private JSONGameResults DefaultRecord() => new()
    {
        versionCurr = currVersion,
        versionCurrIos = "v1.0.0",
        adunitAdActive = false,
        placementAdActive = false,
        lvlLockInfos = [],
    };
}

/// <summary>A component that follows the language: told after every retranslation (the logo shows the language's picture).</summary>
public interface ILanguageListener
{
    void LanguageApplied();
}
