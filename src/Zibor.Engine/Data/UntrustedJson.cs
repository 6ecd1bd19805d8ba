using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zibor.Engine.Data;

/// <summary>
/// A JSON input that cannot be used, with the file (or source) and the field at fault. A reader with
/// rules of its own (the course files) throws its own kind of it, so its callers can tell the two apart.
/// </summary>
public class UntrustedJsonException : Exception
{
    public UntrustedJsonException()
    {
    }

    public UntrustedJsonException(string message)
        : base(message)
    {
    }

    public UntrustedJsonException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public UntrustedJsonException(string file, string field, string problem, Exception? innerException = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", innerException)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; } = "";

    /// <summary>Where in the input: "pieces[3].x", "keys[2]"; empty for the input as a whole.</summary>
    public string Field { get; } = "";

    public string Problem { get; } = "";
}

/// <summary>
/// Reads JSON that came from outside the program (a file a player can edit, a saved text, a server's
/// answer). Whatever is wrong with it — too big, not UTF-8, a lone surrogate escape, not JSON, a
/// value the target type cannot hold — comes out as one <see cref="UntrustedJsonException"/>
/// naming the source and the field, never as the parser's own exception types. The size is checked
/// before anything is parsed, and a UTF-8 byte-order mark is skipped.
/// </summary>
public static class UntrustedJson
{
    /// <summary>For files edited by hand: comments and a stray trailing comma are not worth an error.</summary>
    public static readonly JsonDocumentOptions HandEdited = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads a whole file, refusing one larger than <paramref name="maxBytes"/> without reading it.
    /// I/O failures (a missing file among them) are left to the caller, which knows its fallback.
    /// </summary>
    public static byte[] ReadFile(string path, string file, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            throw TooBig(file, stream.Length, maxBytes);
        }

        // A file that grows while it is read (or a device with no length) is still cut at the cap.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, stream.CanSeek ? stream.Length + 1 : maxBytes + 1)];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
        {
            read += n;
        }

        if (read > maxBytes)
        {
            throw TooBig(file, read, maxBytes);
        }

        return buffer[..read];
    }

    /// <summary>Parses and checks UTF-8 input; every text and field name in the result is known to read back.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string file, long maxBytes, JsonDocumentOptions options = default)
    {
        if (utf8.Length > maxBytes)
        {
            throw TooBig(file, utf8.Length, maxBytes);
        }

        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, options);
        }
        catch (JsonException e)
        {
            throw new UntrustedJsonException(file, "", string.Create(CultureInfo.InvariantCulture,
                $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {ShortMessage(e)}"), e);
        }
        catch (ArgumentException e)
        {
            throw new UntrustedJsonException(file, "", $"is not valid JSON: {e.Message}", e);
        }

        try
        {
            CheckTexts(file, "", document.RootElement);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>Parses JSON kept as text (a saved value); a lone surrogate in the text itself is refused too.</summary>
    public static JsonDocument Parse(string text, string file, long maxBytes, JsonDocumentOptions options = default) =>
        Parse(Utf8(text, file, maxBytes), file, maxBytes, options);

    /// <summary>Parses, checks and maps the input onto <typeparamref name="T"/>; null is refused.</summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> utf8, string file, long maxBytes, JsonSerializerOptions? options = null)
        where T : class
    {
        using var document = Parse(utf8, file, maxBytes, DocumentOptions(options));
        return Map(file, () => document.Deserialize<T>(options));
    }

    /// <summary>
    /// The same, mapped by generated code (a <see cref="System.Text.Json.Serialization.JsonSerializerContext"/>'s
    /// type): nothing is worked out by reflection or emitted at run time, which a start-up pays for.
    /// </summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> utf8, string file, long maxBytes, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        using var document = Parse(utf8, file, maxBytes, DocumentOptions(typeInfo.Options));
        return Map(file, () => document.Deserialize(typeInfo));
    }

    private static T Map<T>(string file, Func<T?> map)
        where T : class
    {
        T? value;
        try
        {
            value = map();
        }
        catch (JsonException e)
        {
            throw new UntrustedJsonException(file, FieldOf(e.Path), ShortMessage(e), e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            throw new UntrustedJsonException(file, "", e.Message.TrimEnd('.'), e);
        }

        return value ?? throw new UntrustedJsonException(file, "", $"holds null, not {typeof(T).Name}");
    }

    public static T Deserialize<T>(string text, string file, long maxBytes, JsonSerializerOptions? options = null)
        where T : class =>
        Deserialize<T>(Utf8(text, file, maxBytes), file, maxBytes, options);

    public static T Deserialize<T>(string text, string file, long maxBytes, JsonTypeInfo<T> typeInfo)
        where T : class =>
        Deserialize(Utf8(text, file, maxBytes), file, maxBytes, typeInfo);

    /// <summary>"2,048 bytes" style sizes for messages.</summary>
    public static string Size(long bytes) => bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes";

    private static byte[] Utf8(string text, string file, long maxBytes)
    {
        // A UTF-16 unit is at least one UTF-8 byte: a text longer than the cap is refused before it is encoded.
        if (text.Length > maxBytes)
        {
            throw TooBig(file, text.Length, maxBytes);
        }

        try
        {
            return StrictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new UntrustedJsonException(file, "", "holds a lone surrogate character, which is not text", e);
        }
    }

    private static JsonDocumentOptions DocumentOptions(JsonSerializerOptions? options) => options is null
        ? default
        : new JsonDocumentOptions { AllowTrailingCommas = options.AllowTrailingCommas, CommentHandling = options.ReadCommentHandling, MaxDepth = options.MaxDepth };

    private static UntrustedJsonException TooBig(string file, long size, long maxBytes) =>
        new(file, "", $"is {Size(size)}, far more than any real one (at most {Size(maxBytes)}); refused");

    /// <summary>
    /// The parser accepts invalid UTF-8 and lone surrogate escapes inside strings and only fails when
    /// one is read; read every one now so that no reader meets that failure later.
    /// </summary>
    private static void CheckTexts(string file, string at, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var i = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        throw new UntrustedJsonException(file, Join(at, string.Create(CultureInfo.InvariantCulture, $"(field {i + 1})")), "has a name that is not valid text (bad UTF-8 or a lone surrogate)", e);
                    }

                    CheckTexts(file, Join(at, name), property.Value);
                    i++;
                }

                break;
            case JsonValueKind.Array:
                var n = 0;
                foreach (var item in element.EnumerateArray())
                {
                    CheckTexts(file, string.Create(CultureInfo.InvariantCulture, $"{at}[{n++}]"), item);
                }

                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException e)
                {
                    throw new UntrustedJsonException(file, at, "is not valid text (bad UTF-8 or a lone surrogate)", e);
                }

                break;
        }
    }

    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    private static string FieldOf(string? path) => path is null or "$" ? "" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');

    // System.Text.Json appends its own "Path: $ | LineNumber: ..." tail; the message gives the place already.
    private static string ShortMessage(JsonException e)
    {
        var message = e.Message;
        var tail = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (tail < 0)
        {
            tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }

        return (tail < 0 ? message : message[..tail]).TrimEnd('.', ' ');
    }
}
