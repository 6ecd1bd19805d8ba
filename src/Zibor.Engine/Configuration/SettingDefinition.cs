/*
 * Describes a declared setting and converts text into its typed value. Instances come from the
 * static factories, which check the default, while the private constructor checks the name and
 * derives the environment variable from it. TryParse picks its rule by Type and is what Settings
 * uses for environment and option text; values from the JSON file share only the URL check and
 * ExpectedText. The properties have no setters, so a definition does not change after
 * construction.
 */
using System.Globalization;
using System.Text;

namespace Zibor.Engine.Configuration;

public enum SettingType
{
    String,
    Int,
    Float,
    Bool,
    /// <summary>An absolute http/https address, or empty for "not configured".</summary>
    Url,
}

/// <summary>Where a setting's value came from, later ones overriding earlier ones.</summary>
public enum SettingSource
{
    /// <summary>
    /// Settings.Load gets this precedence from the order in which it reads the sources, not by
    /// comparing these values; a new source needs its own step there.
    /// </summary>
    Default,
    File,
    Environment,
    Option,
}

/// <summary>One declared setting: its name, its type and the value it has when nothing sets it.</summary>
public sealed class SettingDefinition
{
    private SettingDefinition(string name, SettingType type, object defaultValue, string description)
    {
        // The strict name rule also keeps '=' out of names, which lets the option parser split
        // name=value at the first '='.
        if (!IsValidName(name))
        {
            throw new ArgumentException($"'{name}' is not a setting name: use letters and digits, starting with a letter", nameof(name));
        }

        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Description = description;
        EnvironmentVariable = "ZIBOR_" + ToUpperSnakeCase(name);
    }

    public string Name { get; }

    public SettingType Type { get; }

    /// <summary>A string, int, float or bool, matching <see cref="Type"/> (a string for a URL).</summary>
    public object DefaultValue { get; }

    public string Description { get; }

    /// <summary>The environment variable that overrides this setting, e.g. ZIBOR_GAME_DATA_URL.</summary>
    public string EnvironmentVariable { get; }

    /// <summary>
    /// A null default is refused because the value is later handed out as a non-null string.
    /// </summary>
    public static SettingDefinition String(string name, string defaultValue, string description = "") =>
        new(name, SettingType.String, defaultValue ?? throw new ArgumentNullException(nameof(defaultValue)), description);

    public static SettingDefinition Int(string name, int defaultValue, string description = "") =>
        new(name, SettingType.Int, defaultValue, description);

    /// <summary>
    /// NaN and the infinities are refused here just as TryParse refuses them, so a float setting is
    /// finite whatever its source.
    /// </summary>
    public static SettingDefinition Float(string name, float defaultValue, string description = "") =>
        float.IsFinite(defaultValue)
            ? new(name, SettingType.Float, defaultValue, description)
            : throw new ArgumentOutOfRangeException(nameof(defaultValue), "a setting's default must be a finite number");

    public static SettingDefinition Bool(string name, bool defaultValue, string description = "") =>
        new(name, SettingType.Bool, defaultValue, description);

    /// <summary>
    /// Uses the same check as parsed values; an empty default passes and means the address is not
    /// configured.
    /// </summary>
    public static SettingDefinition Url(string name, string defaultValue, string description = "") =>
        TryParseUrl(defaultValue, out _)
            ? new(name, SettingType.Url, defaultValue, description)
            : throw new ArgumentException($"default '{defaultValue}' of setting '{name}' is not an absolute http/https URL", nameof(defaultValue));

    /// <summary>gameDataUrl → GAME_DATA_URL; a run of capitals stays one word (httpURL → HTTP_URL).</summary>
    public static string ToUpperSnakeCase(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The extra 4 is only room for a few underscores; the builder grows if more are needed.
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c))
            {
                var previous = name[i - 1];
                var nextIsLower = i + 1 < name.Length && char.IsLower(name[i + 1]);
                // An underscore goes before a capital that follows a lower-case letter or digit
                // (level2Boss gives LEVEL2_BOSS), or that ends a run of capitals and starts a new
                // word (HTTPServer gives HTTP_SERVER, because the S is followed by a lower-case
                // e). Digits never get one before them.
                if (char.IsLower(previous) || char.IsDigit(previous) || (char.IsUpper(previous) && nextIsLower))
                {
                    text.Append('_');
                }
            }

            text.Append(char.ToUpperInvariant(c));
        }

        return text.ToString();
    }

    /// <summary>Turns text (from the environment or an option) into this setting's value.</summary>
    internal bool TryParse(string text, out object value, out string problem)
    {
        problem = "";
        switch (Type)
        {
            // Text is kept exactly as given, spaces included; the other types are trimmed first.
            case SettingType.String:
                value = text;
                return true;
            // A leading sign is allowed, but separators, decimals and values outside the int range
            // fail: "1,000" and "3000000000" are both refused. A failed guard falls through to
            // default.
            case SettingType.Int when int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number):
                value = number;
                return true;
            // Invariant culture makes the dot the decimal mark on every machine. The finite test
            // is needed because "NaN" parses successfully.
            case SettingType.Float when float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && float.IsFinite(real):
                value = real;
                return true;
            case SettingType.Bool when TryParseBool(text.Trim(), out var flag):
                value = flag;
                return true;
            case SettingType.Url when TryParseUrl(text.Trim(), out var url):
                value = url;
                return true;
            default:
                // The out value must be set even on failure; callers go by the return value and
                // keep what they had.
                value = DefaultValue;
                problem = ExpectedText;
                return false;
        }
    }

    /// <summary>
    /// Shared by TryParse and the messages in Settings, so a change to what a type accepts should
    /// be reflected here.
    /// </summary>
    internal string ExpectedText => Type switch
    {
        SettingType.Int => "a whole number",
        SettingType.Float => "a number",
        SettingType.Bool => "true or false",
        SettingType.Url => "an absolute http/https URL or empty",
        _ => "text",
    };

    /// <summary>
    /// Null counts as empty. The text is passed back unchanged even when the result is false, so
    /// only the return value tells whether it is usable.
    /// </summary>
    internal static bool TryParseUrl(string? text, out string url)
    {
        url = text ?? "";
        if (url.Length == 0)
        {
            // Empty means "not configured": the feature behind it stays off.
            return true;
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    private static bool TryParseBool(string text, out bool value)
    {
        // Upper-casing first makes the words case-insensitive: "Yes" and "on" both give true.
        switch (text.ToUpperInvariant())
        {
            case "TRUE" or "1" or "YES" or "ON":
                value = true;
                return true;
            case "FALSE" or "0" or "NO" or "OFF":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    /// <summary>
    /// ASCII only, so the derived environment variable is plain ASCII too.
    /// </summary>
    private static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit);

    public override string ToString() => $"{Name} ({Type})";
}
