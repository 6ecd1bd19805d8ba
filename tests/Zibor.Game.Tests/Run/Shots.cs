using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Tests.Run;

/// <summary>Frames of a headless run drawn by the software canvas, and written out when ZIBOR_ART_OUT names a folder.</summary>
internal static class Shots
{
    public static Texture Frame(HeadlessHost host)
    {
        var list = new DrawList();
        WorldRenderer.Build(host.Runtime, list);
        Zibor.Engine.UI.UIRenderer.Build(host.Runtime, list, new ApproximateTextMeasurer());
        var frame = new Texture("frame", 1920, 1080);
        SoftwareCanvas.Render(list, frame, TextureSampling.Bilinear);
        return frame;
    }

    public static void Write(Texture frame, string name)
    {
        var folder = Environment.GetEnvironmentVariable("ZIBOR_ART_OUT");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        PngWriter.Write(frame, Path.Combine(folder, name));
    }
}
