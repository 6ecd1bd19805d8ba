/*
 * Resolves each declared setting to one value and remembers which source supplied it. Load seeds
 * the defaults and then reads file, environment and options in that order, each accepted value
 * replacing the entry before it. Input that is rejected leaves the entry alone and is reported
 * through Warn or Fail, which both log and record it. After Load, the typed getters check the
 * declared type and return the stored value, and Describe prints the whole table.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zibor.Engine.Data;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Configuration;

/// <summary>
/// The build's settings, resolved once at start-up: declared defaults, then the settings file, then
/// ZIBOR_* environment variables, then <c>--set name=value</c> options. Bad input never stops the
/// game: it is logged (and kept in <see cref="Errors"/>/<see cref="Warnings"/>) and the setting keeps
/// the value it had before that source.
/// </summary>
public sealed class Settings
{
    /// <summary>
    /// SettingDefinition spells the same prefix when it builds variable names. The two must change
    /// together, or ProcessEnvironment would filter out the variables that definitions look for.
    /// </summary>
    public const string EnvironmentPrefix = "ZIBOR_";
    public const string SetOption = "--set";

    /// <summary>A settings file is a few hundred bytes; one far beyond that is refused unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // The file is edited by hand; comments and a stray trailing comma are not worth an error.
    private static readonly JsonDocumentOptions JsonOptions = UntrustedJson.HandEdited;

    /// <summary>
    /// The constructor adds an entry for every declared setting, so lookups by a declared name find
    /// one. The boxed value must have the exact type its definition declares, because the getters
    /// unbox it with a plain cast.
    /// </summary>
    private readonly Dictionary<string, (object Value, SettingSource Source)> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Errors are input that could not be used, such as an unreadable file or a bad value; warnings
    /// are a missing file and names that match no setting.
    /// </summary>
    private readonly List<string> _errors = [];
    private readonly List<string> _warnings = [];
    private readonly List<string> _otherArguments = [];

    private Settings(SettingsSchema schema)
    {
        Schema = schema;
        foreach (var definition in schema.Definitions)
        {
            _values[definition.Name] = (definition.DefaultValue, SettingSource.Default);
        }
    }

    public SettingsSchema Schema { get; }

    /// <summary>The settings file read, or null when none was given.</summary>
    public string? FilePath { get; private set; }

    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Command-line arguments that were not <c>--set</c> options, in order, for the program to handle.</summary>
    public IReadOnlyList<string> OtherArguments => _otherArguments;

    /// <param name="schema">The declared settings.</param>
    /// <param name="filePath">The settings file; null to skip it.</param>
    /// <param name="args">Command-line arguments; <c>--set name=value</c> and <c>--set=name=value</c> are taken.</param>
    /// <param name="environment">Environment variables; null reads the process environment.</param>
    public static Settings Load(
        SettingsSchema schema,
        string? filePath,
        IReadOnlyList<string>? args = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(schema);
        var settings = new Settings(schema);
        // The order of these three reads is the precedence: whichever runs last wins. With 4 in
        // the file and 8 in the environment, the setting is 8 with source Environment.
        if (filePath is not null)
        {
            settings.ReadFile(filePath);
        }

        // A dictionary passed in replaces the process environment entirely; the two are not
        // merged.
        settings.ReadEnvironment(environment ?? ProcessEnvironment());
        settings.ReadOptions(args ?? []);
        return settings;
    }

    /// <summary>
    /// URL settings are stored as strings, so they can be read here as raw text, empty if not
    /// configured.
    /// </summary>
    public string GetString(string name) => (string)Value(name, SettingType.String, SettingType.Url);

    public int GetInt(string name) => (int)Value(name, SettingType.Int);

    /// <summary>
    /// Reading an Int setting this way throws in Value; there is no widening from int to float.
    /// </summary>
    public float GetFloat(string name) => (float)Value(name, SettingType.Float);

    public bool GetBool(string name) => (bool)Value(name, SettingType.Bool);

    /// <summary>The address, or null when the setting is empty (that service is not configured).</summary>
    public Uri? GetUrl(string name)
    {
        var text = (string)Value(name, SettingType.Url);
        // Stored text has already passed TryParseUrl, so building the Uri again should not fail.
        return text.Length == 0 ? null : new Uri(text, UriKind.Absolute);
    }

    public SettingSource GetSource(string name)
    {
        // Goes through the schema first, as Value does, so an undeclared name meets the schema's
        // own handling before the dictionary is indexed.
        Schema.Get(name);
        return _values[name].Source;
    }

    /// <summary>Every setting with its value and where it came from, for <c>--help</c>.</summary>
    public string Describe()
    {
        var rows = Schema.Definitions
            .Select(d => (d.Name, Type: TypeName(d.Type), Value: Format(_values[d.Name].Value), Source: SourceName(_values[d.Name].Source), d.EnvironmentVariable, d.Description))
            .ToList();
        // 7 and 5 are the lengths of the headings "setting" and "value", so the columns never get
        // narrower than their titles. The fixed widths 6 and 7 further down fit "string" and
        // "default", the longest type and source names.
        int nameWidth = Math.Max(7, rows.Max(r => r.Name.Length)), valueWidth = Math.Max(5, rows.Max(r => r.Value.Length));
        var variableWidth = rows.Max(r => r.EnvironmentVariable.Length);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Settings (each source overrides the one before: default, file {FilePath ?? "(none)"}, environment {EnvironmentPrefix}*, option {SetOption} name=value):\n");
        text.Append(CultureInfo.InvariantCulture, $"  {"setting".PadRight(nameWidth)}  {"type",-6}  {"value".PadRight(valueWidth)}  {"from",-7}  variable\n");
        foreach (var row in rows)
        {
            var line = string.Create(CultureInfo.InvariantCulture,
                $"  {row.Name.PadRight(nameWidth)}  {row.Type,-6}  {row.Value.PadRight(valueWidth)}  {row.Source,-7}  {row.EnvironmentVariable.PadRight(variableWidth)}  {row.Description}");
            // Trimming removes the padding left when a setting has no description.
            text.Append(line.TrimEnd()).Append('\n');
        }

        return text.ToString();
    }

    public override string ToString() => Describe();

    private object Value(string name, SettingType type, SettingType? alsoAllowed = null)
    {
        var definition = Schema.Get(name);
        // With alsoAllowed null the second comparison is always true, so the first alone decides.
        if (definition.Type != type && definition.Type != alsoAllowed)
        {
            throw new InvalidOperationException($"setting '{name}' is {TypeName(definition.Type)}, not {TypeName(type)}");
        }

        return _values[name].Value;
    }

    private void ReadFile(string path)
    {
        // Set before reading, so Describe names the file even when it was missing or refused.
        FilePath = path;
        JsonDocument document;
        try
        {
            var bytes = UntrustedJson.ReadFile(path, $"settings file {path}", MaxFileBytes);
            document = UntrustedJson.Parse(bytes, $"settings file {path}", MaxFileBytes, JsonOptions);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A missing file is only a warning. This case must stay ahead of the next one, because
            // both exception types derive from IOException and would otherwise be reported as
            // errors.
            Warn($"settings file {path} not found; using the built-in defaults");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"settings file {path} cannot be read ({e.Message}); using the built-in defaults");
            return;
        }
        catch (UntrustedJsonException e)
        {
            Fail($"{e.Message}; using the built-in defaults");
            return;
        }

        // The values stored below are plain strings, numbers and bools rather than JsonElements,
        // so nothing in _values depends on the document after it is disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Fail($"settings file {path} must hold one JSON object of name: value pairs, not {document.RootElement.ValueKind}; using the built-in defaults");
                return;
            }

            // Each property stands alone: an unknown name or bad value is reported and the rest
            // are still read.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var where = $"settings file {path}";
                if (!TryDefinition(property.Name, where, out var definition))
                {
                    continue;
                }

                if (TryReadJson(definition, property.Value, out var value))
                {
                    _values[definition.Name] = (value, SettingSource.File);
                }
                else
                {
                    // The raw JSON text keeps the quotes, so the message shows the difference
                    // between "5" and 5.
                    RejectValue(where, definition, property.Value.GetRawText());
                }
            }
        }
    }

    private void ReadEnvironment(IReadOnlyDictionary<string, string> environment)
    {
        foreach (var definition in Schema.Definitions)
        {
            // A variable that is set but empty still counts: it makes a String or Url setting
            // empty, and is an error for the numeric and bool types.
            if (environment.TryGetValue(definition.EnvironmentVariable, out var text))
            {
                Apply(definition, text, SettingSource.Environment, $"environment variable {definition.EnvironmentVariable}");
            }
        }

        // A second pass to catch misspelled variables, which the loop above cannot see as it only
        // asks for known names. Sorting keeps the warnings in a stable order.
        var known = Schema.Definitions.Select(d => d.EnvironmentVariable).ToHashSet(StringComparer.Ordinal);
        foreach (var variable in environment.Keys.Where(k => k.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && !known.Contains(k)).Order(StringComparer.Ordinal))
        {
            Warn($"environment variable {variable} matches no setting; ignored");
        }
    }

    private void ReadOptions(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            string assignment;
            // The match is exact, so an argument such as --settings is neither form and goes to
            // OtherArguments.
            if (args[i] == SetOption)
            {
                if (i + 1 >= args.Count)
                {
                    Fail($"option {SetOption} needs name=value after it");
                    continue;
                }

                // Takes the next argument whatever it looks like and steps past it, so it is not
                // read again as an option or passed on to the program.
                assignment = args[++i];
            }
            else if (args[i].StartsWith(SetOption + "=", StringComparison.Ordinal))
            {
                // Drops "--set=", so --set=volume=0.5 leaves volume=0.5.
                assignment = args[i][(SetOption.Length + 1)..];
            }
            else
            {
                _otherArguments.Add(args[i]);
                continue;
            }

            var equals = assignment.IndexOf('=', StringComparison.Ordinal);
            // Covers both no '=' (-1) and an empty name (0). Only the first '=' splits, so
            // title=a=b sets title to "a=b".
            if (equals <= 0)
            {
                Fail($"option {SetOption} '{assignment}' is malformed: write {SetOption} name=value");
                continue;
            }

            var name = assignment[..equals].Trim();
            var where = $"option {SetOption} {assignment}";
            if (TryDefinition(name, where, out var definition))
            {
                // The value is passed untrimmed, since spaces may matter in a String setting. If a
                // name is given twice, the last valid value wins.
                Apply(definition, assignment[(equals + 1)..], SettingSource.Option, where);
            }
        }
    }

    private bool TryDefinition(string name, string where, out SettingDefinition definition)
    {
        if (Schema.TryGet(name, out definition))
        {
            return true;
        }

        // SimilarName may find nothing, in which case the message leaves out the suggestion.
        var similar = Schema.SimilarName(name);
        Warn($"{where}: unknown setting '{name}'{(similar is null ? "" : $" (did you mean '{similar}'?)")}; ignored");
        return false;
    }

    /// <summary>
    /// Common path for environment and option text. Value and source are replaced together, so
    /// GetSource always describes the value in use.
    /// </summary>
    private void Apply(SettingDefinition definition, string text, SettingSource source, string where)
    {
        if (definition.TryParse(text, out var value, out _))
        {
            _values[definition.Name] = (value, source);
        }
        else
        {
            RejectValue(where, definition, $"'{text}'");
        }
    }

    /// <summary>
    /// Shows the value still in force, which may come from an earlier source: if the file set 4 and
    /// the environment says abc, the message ends with "keeping 4".
    /// </summary>
    private void RejectValue(string where, SettingDefinition definition, string shownValue) =>
        Fail($"{where}: setting '{definition.Name}' cannot be {shownValue}: it needs {definition.ExpectedText}; keeping {Format(_values[definition.Name].Value)}");

    /// <summary>
    /// Stricter than the text parser because JSON has its own types: a quoted "5" is not an Int and
    /// "yes" is not a Bool.
    /// </summary>
    private static bool TryReadJson(SettingDefinition definition, JsonElement element, out object value)
    {
        value = definition.DefaultValue;
        switch (definition.Type)
        {
            case SettingType.String when element.ValueKind == JsonValueKind.String:
                value = element.GetString()!;
                return true;
            // TryGetInt32 refuses fractions such as 1.5 and numbers outside the int range.
            case SettingType.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number):
                value = number;
                return true;
            // The finite test is made after narrowing to float: 1e300 is a valid double but
            // becomes infinity as a float, so it is refused.
            case SettingType.Float when element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var real) && float.IsFinite((float)real):
                value = (float)real;
                return true;
            case SettingType.Bool when element.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = element.GetBoolean();
                return true;
            case SettingType.Url when element.ValueKind == JsonValueKind.String && SettingDefinition.TryParseUrl(element.GetString(), out var url):
                value = url;
                return true;
            default:
                // JSON null ends up here for every type, so it is reported as a bad value rather
                // than taken as "use the default".
                return false;
        }
    }

    private void Warn(string message)
    {
        _warnings.Add(message);
        Log.Warning(message);
    }

    private void Fail(string message)
    {
        _errors.Add(message);
        Log.Error(message);
    }

    private static Dictionary<string, string> ProcessEnvironment()
    {
        var variables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            // Only prefixed variables are copied, which is enough for both the lookups and the
            // check for unknown names.
            if (entry.Key is string key && key.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
            {
                variables[key] = entry.Value as string ?? "";
            }
        }

        return variables;
    }

    /// <summary>
    /// Strings are quoted so that an empty one stays visible. The float case must come before
    /// IFormattable, which float also implements; "R" prints enough digits to read the same value
    /// back.
    /// </summary>
    private static string Format(object value) => value switch
    {
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        float real => real.ToString("R", CultureInfo.InvariantCulture),
        IFormattable other => other.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string TypeName(SettingType type) => type.ToString().ToLowerInvariant();

    /// <summary>
    /// "environment" would be too wide for the 7-character column in Describe, so it is shortened.
    /// </summary>
    private static string SourceName(SettingSource source) => source switch
    {
        SettingSource.Environment => "env",
        _ => source.ToString().ToLowerInvariant(),
    };
}
