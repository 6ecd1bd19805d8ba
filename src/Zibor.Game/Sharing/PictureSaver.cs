using System.Globalization;
using Zibor.Engine.Diagnostics;

namespace Zibor.Game.Sharing;

/// <summary>Keeps a shared picture in the player's pictures folder, under a name of its own that never replaces a file.</summary>
public static class PictureSaver
{
    private const int MaxTries = 100;

    /// <summary>
    /// Writes <paramref name="jpeg"/> into <paramref name="folder"/> (made if need be) as
    /// "zibor-score-SCORE-DATE-TIME.jpg", or with "-2", "-3"... when that name is taken. Returns the
    /// file's path, or null (and a log line) when it cannot be written.
    /// </summary>
    public static string? Save(string? folder, string scoreText, byte[] jpeg, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        if (string.IsNullOrEmpty(folder))
        {
            Log.Warning("the picture is not saved: this computer has no pictures folder");
            return null;
        }

        // The score is digits, but the name must never lead out of the folder whatever it holds.
        var safeScore = new string([.. scoreText.Where(char.IsAsciiDigit)]);
        var stem = "zibor-score-" + (safeScore.Length > 0 ? safeScore + "-" : "") + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            for (var n = 1; n <= MaxTries; n++)
            {
                var path = Path.Combine(folder, n == 1 ? stem + ".jpg" : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".jpg");
                FileStream stream;
                try
                {
                    // CreateNew fails when the name is taken, so even a file made a moment ago is left alone.
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }

                try
                {
                    using (stream)
                    {
                        stream.Write(jpeg);
                    }
                }
                catch
                {
                    // Half a picture (a full disk) is no picture: it goes.
                    File.Delete(path);
                    throw;
                }

                Log.Info($"share picture saved as {path}");
                return path;
            }

            Log.Warning($"the picture is not saved: {MaxTries} names in {folder} are taken");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"the picture is not saved in {folder}: {e.Message}");
            return null;
        }
    }
}
