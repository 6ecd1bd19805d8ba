/*
 * Paints the game's pictures, times the painting and lays the results out as PNG sheets for a
 * person to look over. Main reads the arguments and Write runs the steps in a fixed order: the
 * timings first, since later painting would no longer be cold, then one sheet writer after
 * another. The flat sheets copy textures onto a canvas with ArtStudio.Blit; the pose and level
 * sheets build a scene in a HeadlessHost and save a rendered frame. The writers share no state
 * beyond the output folder and the pictures held by RunArt and HeroParts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zibor.Engine.Animation;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Game.Content.Art;

using Zibor.Game.Tests.Content;

namespace Zibor.ArtSheet;

/// <summary>
/// The art gallery: writes PNG sheets of every picture (on a checkerboard), the hero's poses and run
/// cycle, and mock frames of a level, plus the painting times, to the folder given. Run with
/// <c>dotnet run -c Release --project tools/Zibor.ArtSheet -- /tmp/art [--sequential]</c>;
/// <c>--sequential</c> first times every picture asked for in turn on one thread, as a cold start would.
/// </summary>
public static class ArtSheet
{
    public static int Main(string[] args)
    {
        // The first argument without a leading "--" is the folder, so the flag may stand before or
        // after it.
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (string.IsNullOrEmpty(folder))
        {
            Console.Error.WriteLine("usage: Zibor.ArtSheet OUTPUT_FOLDER [--sequential]");
            return 2;
        }

        Write(folder, args.Contains("--sequential"));
        Console.WriteLine($"art sheets written to {Path.GetFullPath(folder)}");
        return 0;
    }

    private static void Write(string folder, bool sequential)
    {
        Directory.CreateDirectory(folder);
        var times = new StringBuilder();
        var watch = Stopwatch.StartNew();
        // Has to come before PaintAll: once any painting has run, part of the code is compiled and
        // the figure is no longer a cold one.
        if (sequential)
        {
            // As a start-up that simply asks for each picture in turn on one thread would pay it, JIT included.
            var cold = Stopwatch.StartNew();
            foreach (var property in typeof(RunArt).GetProperties())
            {
                // Reading the property is what asks for the picture; the value itself is dropped.
                // GetValue(null) works on static properties only, so a public instance property
                // added to RunArt would throw here.
                _ = property.GetValue(null);
            }

            // Building a rig needs a GameObject, and so a host. It adds the hero to the cold
            // figure, which PaintAll's figure includes as well.
            using (new HeadlessHost())
            {
                HeroArt.BuildRig(new Zibor.Engine.Core.GameObject("warm-up"));
            }

            times.AppendLine(CultureInfo.InvariantCulture, $"every picture asked for in turn on one thread, cold: {cold.Elapsed.TotalMilliseconds:F0} ms");
        }

        // After a sequential pass this runs in a process that has already painted once, so its
        // figure should be compared only with those of runs given the same flag.
        var total = RunArt.PaintAll();
        times.AppendLine(CultureInfo.InvariantCulture, $"RunArt.PaintAll (parallel, everything incl. hero parts): {total.TotalMilliseconds:F0} ms");
        // The file is rewritten whole after each stage, so the figures gathered so far survive if
        // a later step throws.
        File.WriteAllText(Path.Combine(folder, "timings.txt"), times.ToString());
        TimeEachRecipe(times);
        File.WriteAllText(Path.Combine(folder, "timings.txt"), times.ToString());

        WriteStrips(folder);
        WriteSkies(folder);
        WriteProps(folder);
        WriteFoods(folder);
        WriteHeroParts(folder);
        WritePoses(folder);
        WriteRunCycle(folder);
        WriteFrame(folder, "frame_dusk.png", ArtStudio.BuildDuskLevel);
        WriteFrame(folder, "frame_finish.png", ArtStudio.BuildFinish);
        times.AppendLine(CultureInfo.InvariantCulture, $"whole sheet run: {watch.Elapsed.TotalMilliseconds:F0} ms");
        File.WriteAllText(Path.Combine(folder, "timings.txt"), times.ToString());
    }

    /// <summary>Paints every recipe again, one after another on this thread, and notes each time (the pictures are thrown away).</summary>
    private static void TimeEachRecipe(StringBuilder times)
    {
        (string Name, Func<Sprite> Paint)[] recipes =
        [
            ("sky dusk", SkyRecipes.SkyDusk), ("night sky", SkyRecipes.NightSky), ("stars", SkyRecipes.Stars), ("moon", SkyRecipes.Moon),
            ("night filter", SkyRecipes.NightFilter), ("far hills", StripRecipes.FarHills), ("town", StripRecipes.Town), ("lanterns", StripRecipes.Lanterns),
            ("ground tile", GroundRecipes.GroundTile), ("platform", GroundRecipes.Platform), ("spring", GroundRecipes.Spring), ("finish gate", GroundRecipes.FinishGate),
            ("money bag", PickupRecipes.MoneyBag), ("basket", PickupRecipes.Basket), ("star", PickupRecipes.StarPickup), ("dust", PickupRecipes.Dust),
            ("hearts x3", () => { PickupRecipes.Heart(PickupRecipes.HeartKind.Full); PickupRecipes.Heart(PickupRecipes.HeartKind.Empty); return PickupRecipes.Heart(PickupRecipes.HeartKind.Locked); }),
            ("foods x" + FoodRecipes.All.Length, () => FoodRecipes.All.Select(f => f()).Last()),
        ];
        var sum = 0.0;
        foreach (var (name, paint) in recipes)
        {
            var w = Stopwatch.StartNew();
            // An entry that paints several pictures returns its last one: the time covers them
            // all, while the size and scale printed beside it belong to the last alone.
            var s = paint();
            var ms = w.Elapsed.TotalMilliseconds;
            sum += ms;
            times.AppendLine(CultureInfo.InvariantCulture, $"  {name,-14} {ms,7:F1} ms  ({s.Texture.Width}×{s.Texture.Height} px, {s.PixelsPerUnit:F1} px/unit)");
        }

        times.AppendLine(CultureInfo.InvariantCulture, $"one after another, without the hero: {sum:F0} ms");
    }

    private static void WriteStrips(string folder)
    {
        // Each strip twice side by side at half size, so a seam would show in the middle.
        Sprite[] strips = [RunArt.FarHills, RunArt.Town, RunArt.Lanterns, RunArt.GroundTile];
        // Each strip gets 50 px per world unit, cut to a whole number, plus a 12 px gap: 3.25
        // units take 162 + 12 = 174 px. The loop below moves y by the same expression, so the two
        // must change together or the last strip runs off the sheet.
        var height = strips.Sum(s => (int)(s.WorldHeight * 50) + 12);
        var sheet = ArtStudio.Checker(1920, height);
        var y = 0;
        foreach (var s in strips)
        {
            // Brings strips painted at different densities to one size: at 100 px per unit the
            // scale is 0.5, at 50 it is 1.
            var scale = 50f / s.PixelsPerUnit;
            ArtStudio.Blit(sheet, s.Texture, 0, y, scale);
            // The copies meet at x = 960 only if the strip is 19.2 units wide, as 19.2 × 50 = 960.
            // A narrower strip leaves the checkerboard showing between them.
            ArtStudio.Blit(sheet, s.Texture, 960, y, scale);
            y += (int)(s.WorldHeight * 50) + 12;
        }

        PngWriter.Write(sheet, Path.Combine(folder, "strips.png"));

        // The seams at full size: the right end of each strip followed by its left end.
        var seam = ArtStudio.Checker(800, strips.Sum(s => (int)(s.WorldHeight * 100) + 12));
        // The seam sheet has rows of its own at twice the height, so y starts again from the top.
        y = 0;
        foreach (var s in strips)
        {
            var scale = 100f / s.PixelsPerUnit;
            // The width at 100 px per unit places the first copy so that it ends at x = 400, where
            // the second begins. A strip 19.2 units wide starts at 400 − 1920 = −1520, so Blit has
            // to accept a start left of the sheet.
            var w = (int)(s.WorldWidth * 100);
            ArtStudio.Blit(seam, s.Texture, 400 - w, y, scale);
            ArtStudio.Blit(seam, s.Texture, 400, y, scale);
            y += (int)(s.WorldHeight * 100) + 12;
        }

        PngWriter.Write(seam, Path.Combine(folder, "seams.png"));
    }

    private static void WriteSkies(string folder)
    {
        var sheet = ArtStudio.Plain(1940, 560, Color.Black);
        ArtStudio.Blit(sheet, RunArt.SkyDusk.Texture, 0, 0);
        ArtStudio.Blit(sheet, RunArt.NightSky.Texture, 980, 0);
        // The stars and the moon go on after the night sky because each Blit draws over what is
        // already there.
        ArtStudio.Blit(sheet, RunArt.Stars.Texture, 980, 0, 0.75f);
        ArtStudio.Blit(sheet, RunArt.Moon.Texture, 1650, 40, 0.6f);
        PngWriter.Write(sheet, Path.Combine(folder, "skies.png"));
    }

    private static void WriteProps(string folder)
    {
        Sprite[] props = [RunArt.Platform, RunArt.Spring, RunArt.FinishGate, RunArt.Moon, RunArt.MoneyBag, RunArt.Basket, RunArt.StarPickup, RunArt.Heart, RunArt.HeartEmpty, RunArt.HeartLocked, RunArt.Dust, RunArt.NightFilter];
        var sheet = ArtStudio.Checker(1600, 620);
        int x = 10, y = 10, rowH = 0;
        foreach (var s in props)
        {
            // The width is tested first: a 600 px picture is drawn 300 px wide. The night filter
            // is blown up 16 times, which relies on RunArt handing out the same sprite on each
            // read.
            var scale = s.Texture.Width > 500 ? 0.5f : s == RunArt.NightFilter ? 16f : 1f;
            var w = (int)(s.Texture.Width * scale);
            var h = (int)(s.Texture.Height * scale);
            // Starts a new row when the picture would pass the right edge: at x = 1500 a 120 px
            // picture would end at 1620 > 1600, so it moves to x = 10, below the tallest picture
            // of the row just ended. The sheet's height is fixed at 620, so an added prop may need
            // a taller one.
            if (x + w > sheet.Width)
            {
                x = 10;
                y += rowH + 10;
                rowH = 0;
            }

            ArtStudio.Blit(sheet, s.Texture, x, y, scale);
            x += w + 14;
            rowH = Math.Max(rowH, h);
        }

        PngWriter.Write(sheet, Path.Combine(folder, "props.png"));
    }

    private static void WriteFoods(string folder)
    {
        // Native size on the checkerboard, then at game size (80 px) over a slice of the street and sky.
        var foods = RunArt.Foods;
        // A cell of 136 px holds a 128 px picture with 4 px on either side. The height of 300 is
        // 140 for this row and 160 for the street strip pasted below it.
        var sheet = ArtStudio.Checker(foods.Count * 136, 300);
        var street = ArtStudio.Plain(foods.Count * 136, 160, Color.Black);
        // Drawn 2.5 times larger and 380 px up, so the strip shows the sky from its row 152 (380 /
        // 2.5) downwards.
        ArtStudio.Blit(street, RunArt.SkyDusk.Texture, 0, -380, 2.5f);
        ArtStudio.Blit(street, RunArt.GroundTile.Texture, 0, 120);
        // A second tile carries on from x = 1920, since the strip grows with the number of foods
        // and 15 of them already need 2,040 px.
        ArtStudio.Blit(street, RunArt.GroundTile.Texture, 1920, 120);
        for (var i = 0; i < foods.Count; i++)
        {
            ArtStudio.Blit(sheet, foods[i].Texture, 4 + (i * 136), 4);
            // 128 × 0.625 = 80 px, centred in the cell by 28 px on each side. From y = 40 the
            // picture ends at 120, where the ground tile begins, so the food stands on the street.
            ArtStudio.Blit(street, foods[i].Texture, 28 + (i * 136), 40, 0.625f);
        }

        ArtStudio.Blit(sheet, street, 0, 140);
        PngWriter.Write(sheet, Path.Combine(folder, "foods.png"));
    }

    private static void WriteHeroParts(string folder)
    {
        var parts = new List<Sprite> { HeroParts.TorsoSprite };
        parts.AddRange(HeroParts.HeadFrames);
        parts.AddRange([HeroParts.UpperArmSprite(true), HeroParts.ForearmSprite(true), HeroParts.ThighSprite(true), HeroParts.ShinSprite(true),
            HeroParts.UpperArmSprite(false), HeroParts.ForearmSprite(false), HeroParts.ThighSprite(false), HeroParts.ShinSprite(false), HeroParts.DizzySprite]);
        // One 10 px margin at the left and one after each part. The margins also keep the pivot
        // dots, which reach 2 px out, inside the sheet's width.
        var sheet = ArtStudio.Checker(parts.Sum(p => p.Texture.Width + 10) + 10, 190);
        var x = 10;
        foreach (var s in parts)
        {
            ArtStudio.Blit(sheet, s.Texture, x, 10);

            // The pivot, as a red dot.
            var px = x + (int)(s.PivotX * s.Texture.Width);
            // PivotY counts from the bottom and picture rows count from the top, hence 1 − PivotY:
            // a pivot of 0.75 in a 100 px part lies 25 rows down, at y = 35.
            var py = 10 + (int)((1 - s.PivotY) * s.Texture.Height);
            for (var dy = -2; dy <= 2; dy++)
            {
                for (var dx = -2; dx <= 2; dx++)
                {
                    // Four bytes a pixel, row by row. The index is not clipped, so a pivot has to
                    // stay at least 2 px inside the sheet; at a height of 190, a part pivoted on
                    // its bottom edge may be 177 px tall.
                    var o = (((py + dy) * sheet.Width) + px + dx) * 4;
                    sheet.Pixels[o] = 255;
                    // Only red, green and blue are set; the fourth byte keeps the checkerboard's
                    // value.
                    sheet.Pixels[o + 1] = sheet.Pixels[o + 2] = 0;
                }
            }

            x += s.Texture.Width + 10;
        }

        PngWriter.Write(sheet, Path.Combine(folder, "hero_parts.png"));
    }

    /// <summary>
    /// Hero i in WritePoses takes entry i, standing 1.25 units to the right of the one before. A
    /// longer list soon runs out of the frame, whose width does not follow it.
    /// </summary>
    private static readonly (string State, float Time)[] Poses =
    [
        ("Idle", 0.1f), ("Run", 0f), ("Run", 0.25f), ("Jump", 1f), ("Fall", 0.3f), ("Slide", 1f), ("Death", 1f),
    ];

    private static void WritePoses(string folder)
    {
        // Twice game size (200 px a unit) on the dusk street; the standing box is outlined by where the hero stands.
        using var host = new HeadlessHost();
        ArtStudio.Camera(0, 0.6f, 2.7f);
        ArtStudio.Put("sky", RunArt.SkyDusk, 0, 0.6f, -100).Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ArtStudio.Put("ground", RunArt.GroundTile, 0, -0.8f, 0);
        var heroes = new List<Animator>();
        for (var i = 0; i < Poses.Length; i++)
        {
            heroes.Add(ArtStudio.Hero(new Vector3(-4.4f + (i * 1.25f), 0, 0)));
        }

        // The step runs once all the heroes exist and before any pose is held. No Step follows in
        // this method, so none moves an animator on from its held moment.
        host.Step();
        for (var i = 0; i < Poses.Length; i++)
        {
            ArtStudio.Hold(heroes[i], Poses[i].State, Poses[i].Time);
        }

        PngWriter.Write(ArtStudio.Frame(host), Path.Combine(folder, "hero_poses.png"));
    }

    private static void WriteRunCycle(string folder)
    {
        // Eight moments of the run at twice game size, and the same four at game size on the right.
        using var host = new HeadlessHost();
        ArtStudio.Camera(0, 0.3f, 2.7f);
        ArtStudio.Put("ground", RunArt.GroundTile, 0, -0.8f, 0);
        var heroes = new List<Animator>();
        for (var i = 0; i < 8; i++)
        {
            heroes.Add(ArtStudio.Hero(new Vector3(-4.1f + (i * 1.15f), 0, 0)));
        }

        host.Step();
        for (var i = 0; i < 8; i++)
        {
            // Eighths of the cycle from 0 to 0.875. The moment 1 is left out because a cycle ends
            // where it began and would show the first pose twice.
            ArtStudio.Hold(heroes[i], "Run", i / 8f);
        }

        PngWriter.Write(ArtStudio.Frame(host), Path.Combine(folder, "run_cycle.png"));

        // Four moments close up (400 px a unit), to check each limb's place and layering.
        using var close = new HeadlessHost();
        // The last argument is half of the 2.7 used above, which doubles the scale from 200 to 400
        // px a unit. Camera, Put and Hero are not told which host to use, so each scene is filled
        // right after its own host is made and before the next one is.
        ArtStudio.Camera(0, 0.05f, 1.35f);
        ArtStudio.Put("ground", RunArt.GroundTile, 0, -0.8f, 0);
        var four = new List<Animator>();
        for (var i = 0; i < 4; i++)
        {
            four.Add(ArtStudio.Hero(new Vector3(-1.8f + (i * 1.2f), 0, 0)));
        }

        close.Step();
        for (var i = 0; i < 4; i++)
        {
            ArtStudio.Hold(four[i], "Run", i / 4f);
        }

        PngWriter.Write(ArtStudio.Frame(close), Path.Combine(folder, "run_cycle_close.png"));

        // The air and ground poses close up too.
        using var poses = new HeadlessHost();
        ArtStudio.Camera(0, 0.05f, 1.35f);
        ArtStudio.Put("ground", RunArt.GroundTile, 0, -0.8f, 0);
        var air = new List<Animator>();
        (string State, float Time)[] shown = [("Jump", 0.2f), ("Jump", 1f), ("Fall", 0.5f), ("Slide", 1f)];
        for (var i = 0; i < shown.Length; i++)
        {
            air.Add(ArtStudio.Hero(new Vector3(-1.8f + (i * 1.25f), 0, 0)));
        }

        poses.Step();
        for (var i = 0; i < shown.Length; i++)
        {
            ArtStudio.Hold(air[i], shown[i].State, shown[i].Time);
        }

        PngWriter.Write(ArtStudio.Frame(poses), Path.Combine(folder, "poses_close.png"));
    }

    private static void WriteFrame(string folder, string name, Action<HeadlessHost, List<Animator>> build)
    {
        using var host = new HeadlessHost();
        // The builder does all the staging, including any stepping it needs. The empty list is
        // there because its signature asks for one, and the animators it may collect are not used
        // here.
        build(host, []);
        PngWriter.Write(ArtStudio.Frame(host), Path.Combine(folder, name));
    }
}
