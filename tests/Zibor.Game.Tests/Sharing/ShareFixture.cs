using Zibor.Engine.Configuration;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;
using Zibor.Game.Sharing;
using Zibor.Game.Tests.Menus;

namespace Zibor.Game.Tests.Sharing;

/// <summary>
/// The game's real level map with a web site set up (or none), a screen that can be read back (it
/// notes whether the score panel was up when it was), a pictures folder of the test's own, and the
/// web answered from the host's table.
/// </summary>
internal sealed class ShareFixture : IDisposable
{
    public const string Site = "https://zibor.example";

    public ShareFixture(string site = Site)
    {
        MapFixture.ClearStatics();
        ShareSheet.instance = null;
        var settings = Settings.Load(BuildSettings.Schema, null, ["--set", "webSiteUrl=" + site], new Dictionary<string, string>());
        Host = new HeadlessHost(GameScenes.CreateBuildList(), settings: settings);
        Pictures = Path.Combine(Path.GetTempPath(), "zibor-share-" + Guid.NewGuid().ToString("N"));
        Host.Platform.PicturesFolder = Pictures;
        // As on the desktop, a picture holds the frame as it was drawn, whatever changed since.
        var drawn = new DrawnFrame();
        Host.Runtime.Renderer = drawn;
        Host.Platform.Capture = () =>
        {
            PanelShownAtCapture.Add(drawn.PanelShown);
            return Screen;
        };
    }

    public HeadlessHost Host { get; }

    public string Pictures { get; }

    /// <summary>What the screen holds when it is read back; null: it cannot be read.</summary>
    public Texture? Screen { get; set; } = Painted();

    /// <summary>For each picture taken, whether the score panel was up.</summary>
    public List<bool> PanelShownAtCapture { get; } = [];

    public static ShareSheet Sheet => ShareSheet.instance!;

    public static string UploadUrl => Site + "/shares/UploadTest.php";

    /// <summary>The map after a level of day one that scored <paramref name="score"/>; with no score, the map with no result waiting.</summary>
    public void OpenMap(int? score = null)
    {
        if (score is { } s)
        {
            LevelManager.levelInPlay = "Day ONE";
            LevelManager.recap = RecapLevel.Restored(new EncryptedValue(1), new EncryptedValue(4), new EncryptedValue(s), new EncryptedValue(s), new EncryptedValue(2));
        }

        Host.Runtime.Scenes.Load(GameScenes.LevelSelectionIndex);
        Host.Step(2);
    }

    /// <summary>The share button of the map's top bar, or of the recap window.</summary>
    public static ShareYourScore Button(bool inRecap) =>
        GameObject.FindObjectsOfType<ShareYourScore>(includeInactive: true)
            .Single(b => (b.Transform.Parent!.GameObject.Name == "Buttons") == inRecap);

    /// <summary>Runs frames until the sheet holds a share (the upload has had its answer).</summary>
    public void WaitForSheet() => WaitFor(() => Sheet.Content is not null, "the share sheet never opened");

    /// <summary>Runs frames until <paramref name="condition"/> holds; the web answers on other threads, so this waits in real time too.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public string[] StatusLines() =>
        [.. new[] { Sheet.uploadStatus, Sheet.copyStatus, Sheet.pageStatus, Sheet.saveStatus }.Select(t => t!.Text)];

    public void Dispose()
    {
        Host.Dispose();
        MapFixture.ClearStatics();
        ShareSheet.instance = null;
        if (Directory.Exists(Pictures))
        {
            Directory.Delete(Pictures, recursive: true);
        }
    }

    /// <summary>Notes, each frame it draws, whether the score panel is in it.</summary>
    private sealed class DrawnFrame : IFrameRenderer
    {
        public bool PanelShown { get; private set; }

        public void DrawFrame(GameRuntime runtime) => PanelShown = LevelManager.instance?.ShareScore?.ActiveInHierarchy == true;
    }

    /// <summary>A screen with something on it, so its JPEG is a real picture.</summary>
    public static Texture Painted()
    {
        var texture = new Texture("screen", 1920, 1080);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var p = ((y * texture.Width) + x) * 4;
                texture.Pixels[p] = (byte)(x / 8);
                texture.Pixels[p + 1] = (byte)(y / 5);
                texture.Pixels[p + 2] = 120;
                texture.Pixels[p + 3] = 255;
            }
        }

        return texture;
    }
}
