using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Runtime;

/// <summary>What only the host can do: the browser, the clipboard, reading back the drawn canvas.</summary>
public interface IPlatformServices
{
    void OpenUrl(Uri url);

    void SetClipboard(string text);

    /// <summary>The canvas as last drawn (1920 × 1080), or null when nothing can be read back.</summary>
    Texture? CaptureCanvas();

    /// <summary>Where the player keeps pictures (a saved share picture goes there); null when there is no such place.</summary>
    string? PicturesFolder => null;
}

/// <summary>Records what the game asked of the platform; the headless host and tests use it.</summary>
public sealed class RecordingPlatform : IPlatformServices
{
    public List<Uri> OpenedUrls { get; } = [];

    public string? Clipboard { get; private set; }

    /// <summary>What <see cref="CaptureCanvas"/> hands back; a test may paint one.</summary>
    public Func<Texture?> Capture { get; set; } = () => null;

    public void OpenUrl(Uri url) => OpenedUrls.Add(url);

    public void SetClipboard(string text) => Clipboard = text;

    public Texture? CaptureCanvas() => Capture();

    /// <summary>Null unless a test gives a folder of its own.</summary>
    public string? PicturesFolder { get; set; }
}

/// <summary>Application-level services for game code, on the current runtime.</summary>
public static class Application
{
    /// <summary>Opens a web page in the browser. Only absolute http and https addresses are opened.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open '{url}': only http and https pages are opened");
            return false;
        }

        GameRuntime.Current.Platform.OpenUrl(uri);
        return true;
    }

    public static void SetClipboard(string text) => GameRuntime.Current.Platform.SetClipboard(text);

    public static void Quit() => GameRuntime.Current.RequestQuit();

    /// <summary>Whether the game's window has the focus.</summary>
    public static bool IsFocused => GameRuntime.Current.IsFocused;

    public static int TargetFrameRate
    {
        get => GameRuntime.Current.TargetFrameRate;
        set => GameRuntime.Current.TargetFrameRate = value;
    }
}
