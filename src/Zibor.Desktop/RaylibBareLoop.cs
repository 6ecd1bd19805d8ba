/*
 * Runs a fixed scene through two rendering paths in a raylib window and writes their CPU times and
 * allocations to a text writer. One scene object supplies the textures, positions and strings to
 * both paths, and everything that moves is computed from the frame number, so both runs see the
 * same motion. Each path is passed as a callback to a shared measuring loop, which presents the
 * result outside the timed section. The window must exist before the renderer and must outlive it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zibor.Engine.Rendering;
using EngineColor = Zibor.Engine.Rendering.Color;
using EngineTexture = Zibor.Engine.Rendering.Texture;

namespace Zibor.Desktop;

/// <summary>
/// What our draw list costs over calling raylib directly: the same frame (1,500 textured quads,
/// 200 small rectangles, 100 lines of text) drawn both ways, timing the CPU side of each frame
/// (filling and submitting, the batch flush included, the buffer swap not) and counting managed
/// allocations after a warm-up.
/// </summary>
public static class RaylibBareLoop
{
    public const int QuadCount = 1500;
    public const int RectCount = 200;
    public const int TextCount = 100;

    /// <summary>
    /// Quads are split by integer division into equal consecutive runs of 375: i = 374 gives 1496 /
    /// 1500 = 0, i = 375 gives 1.
    /// </summary>
    private const int TextureCount = 4;

    public static void Run(TextWriter output, int frames)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        // Checked before any raylib call, so a machine without a display gets one line of output
        // and no window is opened.
        if (!DesktopWindow.HasDisplay)
        {
            output.WriteLine($"raylib loop: skipped, {DesktopWindow.NoDisplayMessage}");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Zibor Adventures bench");
        Raylib.SetExitKey(KeyboardKey.Null);
        // Uncapped: the figures are CPU time per frame, not frames per second.
        Raylib.SetTargetFPS(0);
        // The renderer is disposed on leaving the try block, before the finally closes the window,
        // so its GPU resources are freed while the graphics context still exists.
        try
        {
            using var renderer = new RaylibRenderer(RaylibRenderer.DefaultFontFolder);
            var scene = new BenchScene();
            // A quarter of the measured frames, held between 10 and 120: 20 frames warm up for 10,
            // 300 for 75, 1000 for 120.
            var warmUp = Math.Clamp(frames / 4, 10, 120);
            var list = renderer.DrawList;

            var ours = Measure(frames, warmUp, frame =>
            {
                list.Clear();
                scene.Fill(list, frame);
                renderer.Render(list);
            }, renderer);
            // ToArray forces the lookups here, so the bare loop indexes ready pairs and no lookup
            // falls inside its timing.
            var gpuTextures = scene.Textures.Select(renderer.GpuTextureFor).ToArray();
            var bare = Measure(frames, warmUp, frame => scene.DrawBare(renderer, gpuTextures, frame), renderer);

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"raylib loop ({QuadCount} quads, {RectCount} rects, {TextCount} text lines; {frames} frames after {warmUp} warm-up; CPU time of filling and submitting, batch flush included, swap excluded)"));
            Report(output, "draw list backend", ours, frames);
            Report(output, "bare raylib calls", bare, frames);
            // Difference of the two means, negative when the draw list was faster. Totals of 300
            // ms and 240 ms over 300 frames print 0.200.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  draw list overhead: {(ours.Total.TotalMilliseconds - bare.Total.TotalMilliseconds) / frames:0.000} ms per frame"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Frame numbers start at zero on each call and run on through the warm-up, so two calls with
    /// equal arguments draw the same sequence. Only frames from warmUp onwards are recorded.
    /// </summary>
    private static Result Measure(int frames, int warmUp, Action<int> drawFrame, RaylibRenderer renderer)
    {
        // Allocated before the loop, so the array is not counted in the bytes per frame.
        var samples = new double[frames];
        long allocated = 0;
        var total = TimeSpan.Zero;
        for (var frame = 0; frame < warmUp + frames; frame++)
        {
            var measured = frame >= warmUp;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            drawFrame(frame);
            // Taken before BeginDrawing, which keeps Present and the swap in EndDrawing out of the
            // time.
            var elapsed = Stopwatch.GetElapsedTime(start);

            Raylib.BeginDrawing();
            renderer.Present();
            Raylib.EndDrawing();
            if (measured)
            {
                samples[frame - warmUp] = elapsed.TotalMilliseconds;
                total += elapsed;
                // Unlike the time, this span also covers presenting the frame, and counts this
                // thread only.
                allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            }
        }

        // Sorting loses the frame order; the mean is unaffected because the total is summed
        // separately.
        Array.Sort(samples);
        // For ten samples the median is index 5, the upper of the middle two, and p95 is index 9.
        // Run's check that frames is at least 1 keeps the array from being empty.
        return new Result(total, samples[samples.Length / 2], samples[Math.Min(samples.Length - 1, (int)(samples.Length * 0.95))], (double)allocated / frames);
    }

    private static void Report(TextWriter output, string name, Result result, int frames) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-18} mean {result.Total.TotalMilliseconds / frames,7:0.000} ms  median {result.Median,7:0.000} ms  p95 {result.P95,7:0.000} ms  allocated {result.BytesPerFrame,8:0.#} B/frame"));

    private readonly record struct Result(TimeSpan Total, double Median, double P95, double BytesPerFrame);

    /// <summary>Sprites moving in loops, rectangles like particles, fixed HUD-like strings.</summary>
    private sealed class BenchScene
    {
        private readonly Vector2[] _homes = new Vector2[QuadCount];
        private readonly Vector2[] _rectHomes = new Vector2[RectCount];
        private readonly string[] _lines = new string[TextCount];

        public BenchScene()
        {
            // The fixed seed repeats the layout on each run. Quads and rectangles draw from one
            // sequence, so changing QuadCount also moves the rectangles.
            var random = new Random(7);
            for (var i = 0; i < TextureCount; i++)
            {
                Textures[i] = Checker(i);
            }

            for (var i = 0; i < QuadCount; i++)
            {
                _homes[i] = new Vector2(random.NextSingle() * 1920, random.NextSingle() * 1080);
            }

            for (var i = 0; i < RectCount; i++)
            {
                _rectHomes[i] = new Vector2(random.NextSingle() * 1920, random.NextSingle() * 1080);
            }

            for (var i = 0; i < TextCount; i++)
            {
                // Built once here, so formatting text adds nothing to either path's frames.
                _lines[i] = string.Create(CultureInfo.InvariantCulture, $"Line {i}: score {i * 1234} coins {i * 7}");
            }
        }

        public EngineTexture[] Textures { get; } = new EngineTexture[TextureCount];

        /// <summary>
        /// Adds to whatever the list holds, so the caller clears it first. Counts, order, sizes and
        /// positions must stay in step with DrawBare, or the comparison loses its meaning.
        /// </summary>
        public void Fill(DrawList list, int frame)
        {
            var t = frame / 60f;
            for (var i = 0; i < QuadCount; i++)
            {
                // Add returns a reference, so the assignments below fill the command in place, not
                // a copy.
                ref var c = ref list.Add(DrawKind.Quad);
                // Sprites of one texture are drawn together, as sorting layers mostly do.
                var texture = Textures[i * TextureCount / QuadCount];
                c.Texture = texture;
                c.SourceWidth = texture.Width;
                c.SourceHeight = texture.Height;
                c.Position = QuadPosition(i, t);
                c.Size = new Vector2(48, 48);
                c.Origin = new Vector2(24, 24);
                c.Rotation = (i * 13 + frame) % 360;
            }

            for (var i = 0; i < RectCount; i++)
            {
                ref var c = ref list.Add(DrawKind.Rect);
                c.Position = RectPosition(i, t);
                c.Size = new Vector2(8, 8);
                c.Tint = new EngineColor(1, 0.8f, 0.3f, 0.8f);
            }

            for (var i = 0; i < TextCount; i++)
            {
                ref var c = ref list.Add(DrawKind.Text);
                c.Text = _lines[i];
                // Four columns 470 apart, rows 42 apart by integer division: i = 5 lands at (490,
                // 52).
                c.Position = new Vector2(20 + (i % 4 * 470), 10 + (i / 4 * 42));
                c.FontSize = 28;
            }
        }

        /// <summary>
        /// Expects textures in the order of Textures, because it picks them with the same index
        /// formula as Fill.
        /// </summary>
        public void DrawBare(RaylibRenderer renderer, (Texture2D Gpu, Rectangle Source)[] textures, int frame)
        {
            var t = frame / 60f;
            renderer.BeginTarget(EngineColor.Black);
            for (var i = 0; i < QuadCount; i++)
            {
                var (texture, source) = textures[i * TextureCount / QuadCount];
                var position = QuadPosition(i, t);
                // The origin is half the size, so position is the sprite's centre and the turn is
                // about it.
                Raylib.DrawTexturePro(texture, source, new Rectangle(position.X, position.Y, 48, 48), new Vector2(24, 24), (i * 13 + frame) % 360, Raylib_cs.Color.White);
            }

            // Fill's rectangle tint in bytes: 0.8 × 255 = 204 and 0.3 × 255 = 76.5, rounded up to
            // 77.
            var tint = new Raylib_cs.Color(255, 204, 77, 204);
            for (var i = 0; i < RectCount; i++)
            {
                var position = RectPosition(i, t);
                Raylib.DrawRectangleV(position, new Vector2(8, 8), tint);
            }

            for (var i = 0; i < TextCount; i++)
            {
                // This overload converts the string to UTF-8 on each call, and that cost is part
                // of the bare figure.
                Raylib.DrawTextEx(renderer.Fonts.Regular, _lines[i], new Vector2(20 + (i % 4 * 470), 10 + (i / 4 * 42)), 28, 0, Raylib_cs.Color.White);
            }

            renderer.EndTarget();
        }

        /// <summary>
        /// A circle of radius 30 around the home point, each quad one radian ahead of the previous;
        /// a turn takes 2π seconds of t, about 377 frames.
        /// </summary>
        private Vector2 QuadPosition(int i, float t) => _homes[i] + (new Vector2(MathF.Cos(t + i), MathF.Sin(t + i)) * 30);

        /// <summary>
        /// Slides down 100 units in 30 frames, then jumps back. The i * 5 staggers neighbours: t =
        /// 0.25 and i = 4 give 50 + 20 = 70.
        /// </summary>
        private Vector2 RectPosition(int i, float t) => _rectHomes[i] + new Vector2(0, (t * 200 + i * 5) % 100);

        /// <summary>
        /// Builds 8-pixel squares in a full and a halved colour: index 1 alternates 90, 200, 120
        /// with 45, 100, 60. The modulo repeats colours beyond four textures.
        /// </summary>
        private static EngineTexture Checker(int index)
        {
            var texture = new EngineTexture($"bench {index}", 64, 64);
            byte[][] colours = [[255, 120, 80], [90, 200, 120], [80, 140, 255], [240, 220, 90]];
            var colour = colours[index % colours.Length];
            for (var y = 0; y < 64; y++)
            {
                for (var x = 0; x < 64; x++)
                {
                    // Row by row, four bytes a pixel: x = 1, y = 1 starts at byte 260.
                    var at = ((y * 64) + x) * 4;
                    var light = ((x / 8) + (y / 8)) % 2 == 0;
                    texture.Pixels[at] = light ? colour[0] : (byte)(colour[0] / 2);
                    texture.Pixels[at + 1] = light ? colour[1] : (byte)(colour[1] / 2);
                    texture.Pixels[at + 2] = light ? colour[2] : (byte)(colour[2] / 2);
                    texture.Pixels[at + 3] = 255;
                }
            }

            return texture;
        }
    }
}
