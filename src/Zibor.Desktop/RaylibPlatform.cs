using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using EngineTexture = Zibor.Engine.Rendering.Texture;

namespace Zibor.Desktop;

/// <summary>
/// The browser (the desktop's opener), the clipboard (raylib's) and reading back the canvas. Made
/// before the window is open (see GameStart): <paramref name="renderer"/> answers null until then.
/// </summary>
public sealed class RaylibPlatform(Func<RaylibRenderer?> renderer) : IPlatformServices
{
    /// <summary>The engine only passes http/https addresses; they go to the opener as one argument, never through a shell.</summary>
    public void OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"opened {url.AbsoluteUri} with {opener}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"cannot open {url.AbsoluteUri}: {opener} failed ({e.Message})");
        }
    }

    public void SetClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib.SetClipboardText(text);
    }

    public EngineTexture? CaptureCanvas() => renderer()?.CaptureCanvas();

    /// <summary>
    /// The desktop's pictures folder: on Linux the XDG one (user-dirs.dirs, which .NET reads), else
    /// ~/Pictures; null when the user has no home folder.
    /// </summary>
    public string? PicturesFolder
    {
        get
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(folder))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                folder = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Pictures");
            }

            return folder.Length == 0 ? null : folder;
        }
    }
}
