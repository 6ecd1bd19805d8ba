using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Storage;

/// <summary>Where the player's files live: an explicit path, else ZIBOR_DATA_DIR, else the XDG data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ZIBOR_DATA_DIR";
    public const string FolderName = "zibor-adventures";

    /// <summary>Finds the data folder and creates it; a folder that cannot be created is logged, not thrown.</summary>
    public static string Resolve(string? overridePath = null) => Resolve(overridePath, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overridePath, Func<string, string?> environment)
    {
        var folder = Locate(overridePath, environment);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stores opened in it fall back to memory and say so; the game still starts.
            Log.Error($"data folder {folder} cannot be created: {e.Message}");
        }

        return folder;
    }

    internal static string Locate(string? overridePath, Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Expand(overridePath, home);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Expand(fromEnvironment, home);
        }

        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }

    // Launchers that do not go through a shell leave "~" as it is.
    private static string Expand(string path, string home)
    {
        if (path == "~")
        {
            return home;
        }

        if (path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = Path.Combine(home, path[2..]);
        }

        return Path.GetFullPath(path);
    }
}
