/*
 * Checks which folder is chosen for saved data and that it gets created. Locate only works out a
 * path from an override and a variable lookup passed in as a function, so the tests never touch
 * the real environment; Resolve also makes the directory.
 */
using Zibor.Engine.Storage;

namespace Zibor.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// A blank override counts as none, a leading ~ becomes HOME, and a relative XDG path is
    /// skipped in favour of HOME. The application's folder name is added only to the XDG and HOME
    /// locations; an override or the variable is used as given.
    /// </summary>
    [Theory]
    [InlineData("/games/portable", "/env/dir", "/xdg", "/games/portable")]
    [InlineData("~/saves", null, null, "/home/player/saves")]
    [InlineData(null, "/env/dir", "/xdg", "/env/dir")]
    [InlineData("  ", "~", "/xdg", "/home/player")]
    [InlineData(null, null, "/xdg", "/xdg/zibor-adventures")]
    [InlineData(null, "", "relative/xdg", "/home/player/.local/share/zibor-adventures")]
    [InlineData(null, null, null, "/home/player/.local/share/zibor-adventures")]
    public void The_folder_comes_from_the_parameter_then_the_variable_then_xdg_then_home(
        string? overridePath, string? dataDir, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/player",
            [DataFolder.EnvironmentVariable] = dataDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
        };

        Assert.Equal(expected, DataFolder.Locate(overridePath, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        var root = Directory.CreateTempSubdirectory("zibor-data-");
        try
        {
            var folder = DataFolder.Resolve(null, name => name == "XDG_DATA_HOME" ? root.FullName : null);
            Assert.Equal(Path.Combine(root.FullName, DataFolder.FolderName), folder);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
