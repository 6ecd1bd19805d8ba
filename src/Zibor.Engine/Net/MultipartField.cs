using System.Net.Http.Headers;

namespace Zibor.Engine.Net;

/// <summary>One part of a multipart/form-data upload: either a text field or a file.</summary>
public sealed class MultipartField
{
    private MultipartField(string name, string? value, string? fileName, byte[]? bytes, string? contentType)
    {
        Name = name;
        Value = value;
        FileName = fileName;
        Bytes = bytes;
        ContentType = contentType;
    }

    public string Name { get; }

    /// <summary>The text of a text field; null for a file.</summary>
    public string? Value { get; }

    public string? FileName { get; }

    /// <summary>The content of a file field. Not copied: leave it unchanged until the request is done.</summary>
    public byte[]? Bytes { get; }

    public string? ContentType { get; }

    public bool IsFile => Bytes is not null;

    public static MultipartField Text(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        return new MultipartField(name, value, null, null, null);
    }

    /// <param name="contentType">The part's content type; null sends the part without one (some upload scripts expect that).</param>
    public static MultipartField File(string name, string fileName, byte[] bytes, string? contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(bytes);
        // A bad content type is a mistake in our code, so it fails here and not later on a worker thread.
        if (contentType is not null && !MediaTypeHeaderValue.TryParse(contentType, out _))
        {
            throw new ArgumentException($"'{contentType}' is not a content type", nameof(contentType));
        }

        return new MultipartField(name, null, fileName, bytes, contentType);
    }
}
