using System.Text;

namespace Zibor.Engine.Net;

public enum WebStatus
{
    Success,
    NetworkError,
    HttpError,
    Timeout,
    TooLarge,
    InvalidUrl,
    Cancelled,
}

/// <summary>
/// How a web request ended. Every failure is reported here rather than thrown, so game code that
/// waits on a request only ever branches on <see cref="Status"/>.
/// </summary>
public sealed class WebResult
{
    private string? _text;

    private WebResult(WebStatus status, int statusCode, byte[] bytes, string? error)
    {
        Status = status;
        StatusCode = statusCode;
        Bytes = bytes;
        Error = error;
    }

    public WebStatus Status { get; }

    /// <summary>The HTTP status code when the server answered at all; 0 otherwise.</summary>
    public int StatusCode { get; }

    /// <summary>The answer body (also kept for an HTTP error, so its message can be shown); never null.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded as UTF-8, without a byte order mark.</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    /// <summary>What went wrong, for the log or a message box; null on success.</summary>
    public string? Error { get; }

    public bool IsSuccess => Status == WebStatus.Success;

    internal static WebResult Succeeded(int statusCode, byte[] bytes) => new(WebStatus.Success, statusCode, bytes, null);

    internal static WebResult Failed(WebStatus status, string error, int statusCode = 0, byte[]? bytes = null) =>
        new(status, statusCode, bytes ?? [], error);

    public override string ToString() =>
        Status == WebStatus.Success ? $"Success ({StatusCode}, {Bytes.Length} bytes)" : $"{Status}: {Error}";

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
