/*
 * Reads a game's course files from JSON into checked, immutable records that CourseBuilder turns
 * into objects. LoadDay takes a day's section names from LoadDays and gets each through
 * LoadSection; both go from ReadFile to a static parser and keep only what parsed without a fault.
 * The parsers work down the JSON with shared helpers that carry the file name and a field path, so
 * a fault names its exact place. In each object, kind and field names are checked before values
 * are read, because the later steps rely on it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zibor.Engine.Data;

namespace Zibor.Game.Run;

/// <summary>
/// A new kind needs an entry in PieceKinds, its name in ParsePiece's message and its own case in
/// CourseBuilder.BuildSection.
/// </summary>
public enum CoursePieceKind
{
    /// <summary>
    /// Can hang; ParsePiece leaves Hanging false for the other kinds.
    /// </summary>
    Food,
    Platform,
    Spring,
    Bag,
    Basket,
    /// <summary>
    /// BuildSection handles this in its default branch, so a kind without a case there would be
    /// built as a star pickup.
    /// </summary>
    Star,
}

/// <summary>
/// One thing on a section. <see cref="X"/> is the distance from the section's beginning along the
/// running direction; <see cref="Y"/> the height above the ground's walking surface.
/// </summary>
public sealed record CoursePiece(CoursePieceKind Kind, float X, float Y, int Count = 1, bool Hanging = false, float Width = 0f, float Force = 0f);

/// <summary>A course section read from its data file.</summary>
public sealed record CourseSection(string Name, float Length, IReadOnlyList<CoursePiece> Pieces);

/// <summary>
/// A course data file that cannot be used, with the file and the field at fault ("pieces[3].x",
/// "days.4[2]"; empty for the file as a whole): untrusted JSON read by the course rules.
/// </summary>
public sealed class CourseDataException(string file, string field, string problem, Exception? innerException = null)
    : UntrustedJsonException(file, field, problem, innerException);

/// <summary>
/// The course data files (see assets/courses/README.md): one file per section, and days.json with
/// each day's ordered list of sections. Everything read is checked, and the first fault is thrown
/// as a <see cref="CourseDataException"/> naming the file and the field; sections read once are kept.
/// </summary>
public sealed partial class CourseLibrary
{
    public const string DaysFileName = "days.json";
    /// <summary>
    /// ParseDays demands a list for each day up to this number, so raising it makes a days file
    /// without the new day's list fail to load.
    /// </summary>
    public const int DayCount = 10;

    /// <summary>Highest a piece may sit above the ground, in world units (the top of the view is about 8.4 above it).</summary>
    public const float MaxHeight = 7f;

    /// <summary>
    /// Bounds the length of a row: six dishes at CourseBuilder.ItemSpacing reach 5 * 0.9 = 4.5
    /// units from first to last.
    /// </summary>
    public const int MaxCount = 6;

    /// <summary>A real course file is a few hundred bytes; one far beyond that is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>A section holds a few dozen pieces; thousands would only stall the level's building.</summary>
    public const int MaxPieces = 500;

    /// <summary>
    /// Shared by both Parse overloads, so text and raw bytes are read under the same JSON rules.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = UntrustedJson.HandEdited;

    /// <summary>Each piece kind as the files name it, and the fields a piece of that kind may have.</summary>
    private static readonly Dictionary<string, (CoursePieceKind Kind, string[] Fields)> PieceKinds = new(StringComparer.Ordinal)
    {
        ["food"] = (CoursePieceKind.Food, ["kind", "x", "y", "hanging", "count"]),
        ["platform"] = (CoursePieceKind.Platform, ["kind", "x", "y", "width"]),
        ["spring"] = (CoursePieceKind.Spring, ["kind", "x", "force"]),
        ["bag"] = (CoursePieceKind.Bag, ["kind", "x", "y", "count"]),
        ["basket"] = (CoursePieceKind.Basket, ["kind", "x", "y", "count"]),
        ["star"] = (CoursePieceKind.Star, ["kind", "x", "y", "count"]),
    };

    /// <summary>
    /// Throws on malformed bytes instead of putting replacement characters in their place; ReadFile
    /// relies on that exception to report bad text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Null until Shipped is first read or set.
    /// </summary>
    private static CourseLibrary? _shipped;

    /// <summary>
    /// Parsed sections by name, compared ordinally; LoadSection adds one only after it has passed
    /// every check.
    /// </summary>
    private readonly Dictionary<string, CourseSection> _sections = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a days file has parsed without a fault.
    /// </summary>
    private IReadOnlyDictionary<int, IReadOnlyList<string>>? _days;

    public CourseLibrary(string folder) => Folder = folder;

    /// <summary>Where the shipped course files land beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "courses");

    /// <summary>The library the level scenes read: the shipped files, unless a host points elsewhere.</summary>
    public static CourseLibrary Shipped
    {
        // Created on first use, so a host that sets its own library before then keeps the default
        // one from being made.
        get => _shipped ??= new CourseLibrary(DefaultFolder);
        set => _shipped = value;
    }

    public string Folder { get; }

    /// <summary>The sections of <paramref name="day"/>, in the day's order.</summary>
    public IReadOnlyList<CourseSection> LoadDay(int day)
    {
        var days = LoadDays();
        if (!days.TryGetValue(day, out var names))
        {
            // ParseDays guarantees days 1 to DayCount, so this is reached by a day outside that
            // range, such as 0 or 11.
            throw new CourseDataException(DaysFileName, "days", $"has no list for day {day}");
        }

        var list = new List<CourseSection>(names.Count);
        foreach (var name in names)
        {
            // A name listed twice yields the same CourseSection instance twice, from the cache.
            // The first faulty section ends the whole load, but those read before it stay cached.
            list.Add(LoadSection(name));
        }

        return list;
    }

    public IReadOnlyDictionary<int, IReadOnlyList<string>> LoadDays()
    {
        if (_days is null)
        {
            var file = DaysFileName;
            // The field is assigned after parsing succeeds, so a faulty file leaves it null and
            // the next call reads the file again.
            _days = ParseDays(file, ReadFile(file));
        }

        return _days;
    }

    public CourseSection LoadSection(string name)
    {
        if (!_sections.TryGetValue(name, out var section))
        {
            var file = name + ".json";
            section = ParseSection(name, file, ReadFile(file));
            // Stored last: a section that fails to parse is not remembered and is read afresh on
            // the next call.
            _sections[name] = section;
        }

        return section;
    }

    /// <summary>Reads a day list; every day from 1 to <see cref="DayCount"/> must have a non-empty list of section names.</summary>
    public static IReadOnlyDictionary<int, IReadOnlyList<string>> ParseDays(string file, string json)
    {
        // The document is disposed on return, so only strings and numbers taken out of it may go
        // into the result, not JsonElements.
        using var doc = Parse(file, json);
        var root = doc.RootElement;
        RequireObject(file, "", root);
        // Runs before the lookup, so a misspelt "day" is reported as an unknown field rather than
        // as a missing "days".
        CheckMembers(file, "", root, "days");
        var daysElement = Member(file, "", root, "days", JsonValueKind.Object);
        var days = new Dictionary<int, IReadOnlyList<string>>();
        foreach (var entry in daysElement.EnumerateObject())
        {
            var field = "days." + entry.Name;
            // NumberStyles.None accepts digits alone, so "+1" and " 1" are refused, as is a number
            // too large for an int.
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var day) || day < 1 || day > DayCount)
            {
                throw new CourseDataException(file, field, $"is not a day from 1 to {DayCount}");
            }

            // The kind must be tested first, because GetArrayLength throws its own exception on
            // anything but an array.
            if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.GetArrayLength() == 0)
            {
                throw new CourseDataException(file, field, "must be a non-empty list of section names");
            }

            var names = new List<string>();
            var i = 0;
            foreach (var item in entry.Value.EnumerateArray())
            {
                var itemField = $"{field}[{i++}]";
                // GetString throws on a number or an object, so the kind test has to stay in front
                // of it.
                if (item.ValueKind != JsonValueKind.String || !IsSectionName(item.GetString()!))
                {
                    throw new CourseDataException(file, itemField, "must be a section name (lower-case letters, digits and '-')");
                }

                names.Add(item.GetString()!);
            }

            days[day] = names;
        }

        // The loop above checks the days that are present; this one finds those left out and
        // reports the lowest.
        for (var d = 1; d <= DayCount; d++)
        {
            if (!days.ContainsKey(d))
            {
                throw new CourseDataException(file, "days", $"has no list for day {d}");
            }
        }

        return days;
    }

    public static CourseSection ParseSection(string name, string file, string json)
    {
        using var doc = Parse(file, json);
        var root = doc.RootElement;
        RequireObject(file, "", root);
        CheckMembers(file, "", root, "length", "pieces");
        var length = Number(file, "length", Member(file, "", root, "length", JsonValueKind.Number));
        // Tested after Number's conversion to float, so a tiny positive value such as 1e-60 has
        // become 0 and is refused.
        if (!(length > 0f) || length > 10_000f)
        {
            throw new CourseDataException(file, "length", "must be a number above 0 and at most 10000");
        }

        var pieces = new List<CoursePiece>();
        var i = 0;
        var list = Member(file, "", root, "pieces", JsonValueKind.Array);
        // Checked before the loop, so an oversized list is refused without parsing a single piece.
        if (list.GetArrayLength() > MaxPieces)
        {
            throw new CourseDataException(file, "pieces", $"holds {list.GetArrayLength()} pieces, far more than a section can use (at most {MaxPieces})");
        }

        foreach (var p in list.EnumerateArray())
        {
            pieces.Add(ParsePiece(file, $"pieces[{i++}]", p, length));
        }

        return new CourseSection(name, length, pieces);
    }

    private static CoursePiece ParsePiece(string file, string at, JsonElement p, float length)
    {
        RequireObject(file, at, p);
        // The kind comes first because it decides which fields the rest of the piece may have.
        var kindText = Member(file, at, p, "kind", JsonValueKind.String).GetString();
        if (kindText is null || !PieceKinds.TryGetValue(kindText, out var known))
        {
            throw new CourseDataException(file, at + ".kind", $"'{kindText}' is not a piece kind (food, platform, spring, bag, basket, star)");
        }

        var (kind, fields) = known;
        // Refuses fields that don't belong to the kind, such as "hanging" on a bag or "y" on a
        // spring. The steps below can therefore use a default for them without hiding a mistake in
        // the file.
        CheckMembers(file, at, p, fields);

        var x = Number(file, at + ".x", Member(file, at, p, "x", JsonValueKind.Number));
        if (!(x >= 0f && x <= length))
        {
            throw new CourseDataException(file, at + ".x", $"must be within the section, from 0 to its length {length.ToString(CultureInfo.InvariantCulture)}");
        }

        var hanging = kind == CoursePieceKind.Food && OptionalBool(file, at, p, "hanging");
        // An explicit "y" wins even for hanging food; without one, hanging food gets 1.0 and other
        // pieces 0. A spring stands on the ground.
        var y = kind == CoursePieceKind.Spring ? 0f : OptionalNumber(file, at, p, "y", hanging ? CourseBuilder.HangingFoodHeight : 0f);
        if (!(y >= 0f && y <= MaxHeight))
        {
            throw new CourseDataException(file, at + ".y", $"must be a height from 0 to {MaxHeight.ToString(CultureInfo.InvariantCulture)} above the ground");
        }

        var count = 1;
        if (kind is not (CoursePieceKind.Platform or CoursePieceKind.Spring))
        {
            var c = OptionalNumber(file, at, p, "count", 1f);
            // Numbers are read as float, so wholeness is tested by hand: 3.0 passes, while 2.5
            // differs from its floor 2 and is refused.
            if (c != MathF.Floor(c) || c < 1f || c > MaxCount)
            {
                throw new CourseDataException(file, at + ".count", $"must be a whole number from 1 to {MaxCount}");
            }

            count = (int)c;
        }

        var width = 0f;
        if (kind == CoursePieceKind.Platform)
        {
            width = Number(file, at + ".width", Member(file, at, p, "width", JsonValueKind.Number));
            if (!(width >= 1f && width <= 40f))
            {
                throw new CourseDataException(file, at + ".width", "must be a number from 1 to 40");
            }

            // A platform without "y" has the fallback 0 and is refused here. The limit equals
            // CourseBuilder.PlatformThickness: with its top at 0.5, the platform's underside is
            // exactly at ground level.
            if (!(y >= 0.5f))
            {
                throw new CourseDataException(file, at + ".y", "a platform's top must be at least 0.5 above the ground");
            }
        }

        var force = 0f;
        if (kind == CoursePieceKind.Spring)
        {
            force = Number(file, at + ".force", Member(file, at, p, "force", JsonValueKind.Number));
            if (!(force > 0f && force <= 5000f))
            {
                throw new CourseDataException(file, at + ".force", "must be a number above 0 and at most 5000");
            }
        }

        // Values that don't apply to the kind keep their neutral defaults: count 1, width 0, force
        // 0.
        return new CoursePiece(kind, x, y, count, hanging, width, force);
    }

    /// <summary>
    /// LoadSection turns these names into file names, so the pattern has no room for dots, slashes
    /// or capitals.
    /// </summary>
    private static bool IsSectionName(string name) => name.Length is > 0 and <= 64 && SectionNamePattern().IsMatch(name);

    /// <summary>
    /// Hyphens may stand only between groups: "pier-2" matches, "-pier" and "pier--2" don't.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]+(-[a-z0-9]+)*$")]
    private static partial Regex SectionNamePattern();

    /// <summary>
    /// Turns read and decoding failures into CourseDataException, with an empty field where the
    /// file as a whole is at fault.
    /// </summary>
    private string ReadFile(string file)
    {
        var path = Path.Combine(Folder, file);
        try
        {
            return StrictUtf8.GetString(UntrustedJson.ReadFile(path, file, MaxFileBytes));
        }
        catch (UntrustedJsonException e)
        {
            throw new CourseDataException(file, "", e.Problem, e);
        }
        catch (DecoderFallbackException e)
        {
            // The reader of the bytes themselves finds the field that holds the bad text.
            using (Parse(file, (ReadOnlyMemory<byte>)File.ReadAllBytes(path)))
            {
            }

            // Reached when parsing the raw bytes raised no fault of its own; otherwise that more
            // exact exception has already left the method.
            throw new CourseDataException(file, "", "is not UTF-8 text", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CourseDataException(file, "", $"cannot be read from {Folder} ({e.Message})", e);
        }
    }

    /// <summary>
    /// Rewraps the reader's exception so callers get a CourseDataException, keeping its field and
    /// problem and the first exception as the inner one.
    /// </summary>
    private static JsonDocument Parse(string file, string json)
    {
        try
        {
            return UntrustedJson.Parse(json, file, MaxFileBytes, JsonOptions);
        }
        catch (UntrustedJsonException e)
        {
            throw new CourseDataException(file, e.Field, e.Problem, e);
        }
    }

    /// <summary>
    /// Takes undecoded bytes, so the parser itself meets the malformed text; ReadFile uses it once
    /// strict decoding has failed.
    /// </summary>
    private static JsonDocument Parse(string file, ReadOnlyMemory<byte> utf8)
    {
        try
        {
            return UntrustedJson.Parse(utf8, file, MaxFileBytes, JsonOptions);
        }
        catch (UntrustedJsonException e)
        {
            throw new CourseDataException(file, e.Field, e.Problem, e);
        }
    }

    /// <summary>
    /// Must run before CheckMembers and Member, whose JsonElement calls throw
    /// InvalidOperationException on anything but an object.
    /// </summary>
    private static void RequireObject(string file, string at, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new CourseDataException(file, at, "must be a JSON object");
        }
    }

    /// <summary>
    /// Names are compared exactly, so "X" is refused where "x" is allowed. The first unknown name
    /// in file order is reported.
    /// </summary>
    private static void CheckMembers(string file, string at, JsonElement e, params string[] allowed)
    {
        foreach (var m in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, m.Name) < 0)
            {
                throw new CourseDataException(file, Join(at, m.Name), $"is not a field here (expected: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Returns a value of exactly the kind asked for, so callers may use the matching getter. JSON
    /// has separate kinds for true and false, which is why booleans go through OptionalBool.
    /// </summary>
    private static JsonElement Member(string file, string at, JsonElement e, string name, JsonValueKind kind)
    {
        if (!e.TryGetProperty(name, out var value))
        {
            throw new CourseDataException(file, Join(at, name), "is missing");
        }

        if (value.ValueKind != kind)
        {
            throw new CourseDataException(file, Join(at, name), $"must be {Describe(kind)}, not {Describe(value.ValueKind)}");
        }

        return value;
    }

    /// <summary>
    /// Only an absent field gets the fallback; one that is present must be a number, so an explicit
    /// null is a fault.
    /// </summary>
    private static float OptionalNumber(string file, string at, JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out _) ? Number(file, Join(at, name), Member(file, at, e, name, JsonValueKind.Number)) : fallback;

    private static bool OptionalBool(string file, string at, JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var value))
        {
            return false;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new CourseDataException(file, Join(at, name), $"must be true or false, not {Describe(value.ValueKind)}"),
        };
    }

    /// <summary>
    /// Expects an element already known to be a number. A literal such as 1e999 reads as infinity
    /// and is refused, and so is any size above a million, which keeps the conversion to float from
    /// overflowing.
    /// </summary>
    private static float Number(string file, string field, JsonElement e)
    {
        var v = e.GetDouble();
        if (!double.IsFinite(v) || Math.Abs(v) > 1e6)
        {
            throw new CourseDataException(file, field, "must be a finite number");
        }

        return (float)v;
    }

    /// <summary>
    /// Builds the path shown in faults: "pieces[3]" and "x" give "pieces[3].x", while at the file's
    /// root the name stands alone.
    /// </summary>
    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    /// <summary>
    /// Words chosen to fit both halves of Member's message, as in "must be a number, not null".
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
