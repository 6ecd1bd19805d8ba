using System.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game;
using Zibor.Game.Content.Art;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;
using Zibor.Game.Sharing;

namespace Zibor.Bench.Sharing;

/// <summary>
/// A share: painting its art the first time, and the work done in the frame the picture is taken
/// (the JPEG of the whole canvas and the sheet's small copy), on a frame of the map with the score panel up.
/// </summary>
internal static class ShareBench
{
    public static void Run(BenchTable table) => BenchScaffold.WithBenchLog(() => Measure(table));

    private static void Measure(BenchTable table)
    {
        // Sizes one pixel off the map's, so they are painted here even when the map has painted its own.
        _ = ShareArt.ShareButton(12);
        var watch = Stopwatch.StartNew();
        _ = ShareArt.ShareButton(111);
        _ = ShareArt.ShareButton(109);
        _ = ShareArt.Frame((int)ShareParts.PictureWidth + 1, (int)ShareParts.PictureHeight + 1);
        table.Add("share: the share art the map paints as it is built (two buttons, the frame)", watch.Elapsed.TotalMilliseconds, "ms", "≤ 60");
        watch.Restart();
        _ = ShareArt.InvitationNight((int)ShareParts.PictureWidth + 1, (int)ShareParts.PictureHeight + 1);
        table.Add("share: the invitation's night, painted when the share window first shows it", watch.Elapsed.TotalMilliseconds, "ms", "≤ 100");

        // A real frame to picture: the map after a level, the score panel up.
        BenchScaffold.NewGame();
        ShareParts.PrepareSampleResult();
        Texture frame;
        using (var host = new HeadlessHost(GameScenes.CreateBuildList(), settings: BuildSettings.Defaults()))
        {
            host.Start(GameScenes.LevelSelectionIndex);
            host.Step();
            LevelManager.instance!.ShowShareScore(true);
            var list = new DrawList();
            WorldRenderer.Build(host.Runtime, list);
            UIRenderer.Build(host.Runtime, list, new ApproximateTextMeasurer());
            frame = new Texture("frame", 1920, 1080);
            SoftwareCanvas.Render(list, frame, TextureSampling.Bilinear);
        }

        // The sample result is not left for what runs next.
        BenchScaffold.NewGame();

        var times = new List<double>();
        var bytes = 0;
        for (var round = 0; round < 7; round++)
        {
            watch.Restart();
            var jpeg = JpegEncoder.Encode(frame, ShareYourScore.PictureQuality);
            _ = ShareYourScore.Shrink(frame, ShareYourScore.PreviewShrink);
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            bytes = jpeg.Length;
        }

        times.Sort();
        table.Add("share: the picture's frame: JPEG of 1920x1080 at quality 50 and the sheet's copy (median of 7)", times[times.Count / 2], "ms", "≤ 80");
        table.Add("share: size of that picture", bytes / 1024.0, "KB", "≤ 2048 (the server's cap)");
    }
}
