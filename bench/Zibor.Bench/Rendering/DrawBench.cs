/*
 * Builds a fixed scene of sprites, particles and UI texts in a headless host, then times how long
 * one frame takes to step and turn into draw commands. The same local frame function serves the
 * warm-up and the measured loop, so both do identical work on one shared draw list and text
 * measurer. Time and allocated bytes are averaged over the measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Bench.Rendering;

/// <summary>
/// The engine's side of drawing a busy frame: 1,500 sprites, 200 particles and 100 texts, updated and
/// turned into draw commands. The desktop program's --bench-draw measures the device side.
/// </summary>
internal static class DrawBench
{
    public static void Run(BenchTable table)
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sprite = new Painter(32, 32).ToSprite("dot");
        for (var i = 0; i < 1500; i++)
        {
            var go = new GameObject("sprite");
            // Integer division gives 50 columns by 30 rows: sprite 149 is in column 49, row 2, at
            // x 8.64, y -4.32.
            go.Transform.Position = new Vector3(-9 + (i % 50 * 0.36f), -5 + (i / 50 * 0.34f), 0);
            go.Transform.LocalRotation = i;
            go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = i % 7; });
        }

        new GameObject("particles").AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.PlayOnAwake = true;
            // At 400 a second and a lifetime of one second, about 400 would be alive, so this cap
            // is what holds the count at 200.
            p.MaxParticles = 200;
            p.RateOverTime = 400;
            p.StartLifetime = new FloatRange(1f, 1f);
            p.Spread = 360;
        });

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        UIRect.Of(canvas).Stretch();
        for (var i = 0; i < 100; i++)
        {
            var text = new GameObject("text");
            text.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            // Four columns by 25 rows: text 99 is placed at 1430, -1018.
            UIRect.Of(text).Place(new Vector2(0, 1), new Vector2(20 + (i % 4 * 470), -10 - (i / 4 * 42)), new Vector2(460, 40));
            text.AddComponent<UIText>(t => { t.Text = $"Score line {i}: 000{i}"; t.FontSize = 28; });
        }

        var list = new DrawList();
        var measurer = new ApproximateTextMeasurer();
        void Frame()
        {
            host.Step();
            WorldRenderer.Build(host.Runtime, list);
            UIRenderer.Build(host.Runtime, list, measurer);
        }

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        const int frames = 1000;
        var watch = new Stopwatch();
        // Read after the stopwatch is created, so that object is not counted; the counter covers
        // this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        table.Add($"draw frame: 1,500 sprites, 200 particles, 100 texts ({list.Count} commands)", watch.Elapsed.TotalMilliseconds / frames, "ms");
        // The cast keeps fractions: 500 bytes over 1,000 frames gives 0.5, not 0.
        table.Add("allocated per draw frame (steady state)", bytes / (double)frames, "bytes", "0");
    }
}
