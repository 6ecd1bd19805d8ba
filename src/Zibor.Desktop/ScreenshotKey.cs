using System.Numerics;
using Raylib_cs;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Text;
using Zibor.Game;
using Zibor.Game.Language;

namespace Zibor.Desktop;

/// <summary>
/// F12 takes a picture of the window (raylib's own key, built into the library's end of frame). It
/// is pointed at the user's pictures folder ($XDG_PICTURES_DIR, else ~/Pictures, in a folder named
/// for the game); each picture is renamed with the date and time so none overwrites an earlier one,
/// and a short notice says where it went.
/// </summary>
internal sealed class ScreenshotKey
{
    private const float NoticeSeconds = 2.5f;
    private readonly string? _folder;
    private float _noticeLeft;
    private bool _pending;

    private ScreenshotKey(string? folder) => _folder = folder;

    public string? Folder => _folder;

    /// <summary>Call once the window is open: raylib reads the folder it saves into from the working directory it last reported.</summary>
    public static ScreenshotKey Open()
    {
        var folder = PicturesFolder();
        var previous = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
            // raylib keeps the folder of its screenshots in the buffer this call refills.
            unsafe
            {
                _ = Raylib.GetWorkingDirectory();
            }
            Log.Info($"F12 saves screenshots into {folder}");
            return new ScreenshotKey(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshots: cannot use {folder} ({e.Message}); F12 saves into {previous}");
            return new ScreenshotKey(null);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    /// <summary>The pictures folder of the XDG user directories, with a folder for the game in it.</summary>
    public static string PicturesFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            pictures = FromUserDirs(Path.Combine(env("XDG_CONFIG_HOME") is { Length: > 0 } config ? config : Path.Combine(home, ".config"), "user-dirs.dirs"), home)
                ?? Path.Combine(home, "Pictures");
        }

        return Path.Combine(pictures, GameInfo.Title);
    }

    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            foreach (var line in File.Exists(file) ? File.ReadLines(file) : [])
            {
                var t = line.Trim();
                if (t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                {
                    var value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    return Path.IsPathRooted(value) ? value : null;
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }

    /// <summary>Before the frame is drawn: note an F12 press, whose picture raylib takes at the end of this frame.</summary>
    public void BeforeDraw()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && !Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            _pending = true;
        }
    }

    /// <summary>Over the drawn frame: the notice, while it lasts.</summary>
    public void DrawNotice(RaylibFonts fonts, float deltaTime)
    {
        if (_noticeLeft <= 0f)
        {
            return;
        }

        _noticeLeft -= deltaTime;
        var text = DATADDOL.Text("screenshotSaved");
        if (ArabicShaper.ContainsArabic(text))
        {
            text = ArabicShaper.Shape(text);
        }

        var size = Math.Max(18f, Raylib.GetScreenHeight() / 28f);
        var measure = Raylib.MeasureTextEx(fonts.Bold, text, size, 0f);
        var at = new Vector2((Raylib.GetScreenWidth() - measure.X) / 2f, Raylib.GetScreenHeight() - (measure.Y * 2.6f));
        var alpha = (byte)(255 * Math.Clamp(_noticeLeft / 0.4f, 0f, 1f));
        Raylib.DrawRectangleRounded(new Rectangle(at.X - (size * 0.8f), at.Y - (size * 0.4f), measure.X + (size * 1.6f), measure.Y + (size * 0.8f)), 0.5f, 8, new Color(18, 12, 36, (int)(alpha * 0.9f)));
        Raylib.DrawTextEx(fonts.Bold, text, at, size, 0f, new Color(255, 233, 166, (int)alpha));
    }

    /// <summary>After the frame: give the new picture a dated name and show the notice.</summary>
    public void AfterDraw()
    {
        if (!_pending)
        {
            return;
        }

        _pending = false;
        if (_folder is null)
        {
            return;
        }

        try
        {
            var shot = new DirectoryInfo(_folder).GetFiles("screenshot*.png").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault();
            if (shot is null)
            {
                Log.Warning($"screenshots: F12 was pressed but no picture appeared in {_folder}");
                return;
            }

            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
            var target = Path.Combine(_folder, $"{GameInfo.Title} {stamp}.png");
            for (var n = 2; File.Exists(target); n++)
            {
                target = Path.Combine(_folder, $"{GameInfo.Title} {stamp} ({n}).png");
            }

            shot.MoveTo(target);
            Log.Info($"screenshot saved as {target}");
            _noticeLeft = NoticeSeconds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshots: could not name the new picture in {_folder}: {e.Message}");
        }
    }
}
