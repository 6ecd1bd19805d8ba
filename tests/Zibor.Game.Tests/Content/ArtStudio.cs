using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Game.Content.Art;

namespace Zibor.Game.Tests.Content;

/// <summary>
/// Helpers for looking at the art: sheets with pictures laid on a checkerboard, heroes posed at a
/// chosen moment of a state, and world frames drawn through the world renderer and the software canvas.
/// </summary>
internal static class ArtStudio
{
    /// <summary>A picture of the given size filled with a light checkerboard (so clear pixels show).</summary>
    public static Texture Checker(int width, int height, int cell = 16)
    {
        var t = new Texture("sheet", width, height);
        var px = t.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var v = (byte)((((x / cell) + (y / cell)) & 1) == 0 ? 205 : 235);
                var o = ((y * width) + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = v;
                px[o + 3] = 255;
            }
        }

        return t;
    }

    public static Texture Plain(int width, int height, Color color)
    {
        var t = new Texture("sheet", width, height);
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = r;
            t.Pixels[i + 1] = g;
            t.Pixels[i + 2] = b;
            t.Pixels[i + 3] = a;
        }

        return t;
    }

    /// <summary>Lays <paramref name="src"/> over <paramref name="dst"/> at (x, y), scaled (bilinear), blending by alpha.</summary>
    public static void Blit(Texture dst, Texture src, int x, int y, float scale = 1f)
    {
        var w = (int)MathF.Round(src.Width * scale);
        var h = (int)MathF.Round(src.Height * scale);
        for (var j = 0; j < h; j++)
        {
            var dy = y + j;
            if (dy < 0 || dy >= dst.Height)
            {
                continue;
            }

            for (var i = 0; i < w; i++)
            {
                var dx = x + i;
                if (dx < 0 || dx >= dst.Width)
                {
                    continue;
                }

                var c = Sample(src, ((i + 0.5f) / scale) - 0.5f, ((j + 0.5f) / scale) - 0.5f);
                if (c.W <= 0)
                {
                    continue;
                }

                var o = ((dy * dst.Width) + dx) * 4;
                for (var k = 0; k < 3; k++)
                {
                    var s = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
                    dst.Pixels[o + k] = (byte)Math.Clamp((int)((s * 255f * c.W) + (dst.Pixels[o + k] * (1f - c.W)) + 0.5f), 0, 255);
                }

                dst.Pixels[o + 3] = 255;
            }
        }
    }

    private static Vector4 Sample(Texture t, float x, float y)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        Vector4 At(int px, int py)
        {
            px = Math.Clamp(px, 0, t.Width - 1);
            py = Math.Clamp(py, 0, t.Height - 1);
            var o = ((py * t.Width) + px) * 4;
            var a = t.Pixels[o + 3] / 255f;
            return new Vector4(t.Pixels[o] / 255f * a, t.Pixels[o + 1] / 255f * a, t.Pixels[o + 2] / 255f * a, a);
        }

        var c = Vector4.Lerp(Vector4.Lerp(At(ix, iy), At(ix + 1, iy), fx), Vector4.Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), fx), fy);
        return c.W <= 0 ? Vector4.Zero : new Vector4(c.X / c.W, c.Y / c.W, c.Z / c.W, c.W);
    }

    /// <summary>Something the hero's clip events can land on, so posing him logs nothing.</summary>
    internal sealed class Ears : Component
    {
        public List<string> Heard { get; } = [];

        public void PlaySFXStep() => Heard.Add(nameof(PlaySFXStep));

        public void StopRunFX() => Heard.Add(nameof(StopRunFX));

        public void PlaySFXSlideBegin() => Heard.Add(nameof(PlaySFXSlideBegin));

        public void PlaySFXDie() => Heard.Add(nameof(PlaySFXDie));
    }

    /// <summary>A hero with his rig and animator at a place (the rig is built; call <see cref="Hold"/> after the first step).</summary>
    public static Animator Hero(Vector3 position, int orderOffset = 200)
    {
        var hero = new GameObject("Hero");
        hero.Transform.Position = position;
        HeroArt.BuildRig(hero);
        foreach (var r in hero.GetComponentsInChildren<SpriteRenderer>())
        {
            r.SortingOrder += orderOffset;
        }

        hero.AddComponent<Ears>();
        return hero.AddComponent<Animator>(a => a.Controller = HeroArt.CreateController());
    }

    /// <summary>Freezes the animator in a state at a fraction of its clip.</summary>
    public static void Hold(Animator animator, string state, float normalizedTime)
    {
        animator.Speed = 0f;
        animator.Play(state, normalizedTime);
    }

    public static SpriteRenderer Put(string name, Sprite sprite, float x, float y, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    public static TiledSpriteRenderer Strip(string name, Sprite sprite, float x, float y, float width, float offset, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        return go.AddComponent<TiledSpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Size = new Vector2(width, sprite.WorldHeight);
            r.TextureOffset = new Vector2(offset, 0);
            r.SortingOrder = order;
        });
    }

    public static Camera Camera(float x, float y, float orthographicSize = 5.4f)
    {
        var go = new GameObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = new Vector3(x, y, -10);
        return go.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = orthographicSize;
            c.BackgroundColor = Color.FromHex("#202030");
        });
    }

    /// <summary>Draws the world as the main camera sees it into a 1920 × 1080 picture (or the size given).</summary>
    public static Texture Frame(HeadlessHost host, int width = 1920, int height = 1080)
    {
        var list = new DrawList();
        WorldRenderer.Build(host.Runtime, list);
        var target = new Texture("frame", width, height);
        SoftwareCanvas.Render(list, target, TextureSampling.Bilinear);
        return target;
    }

    /// <summary>
    /// A mock frame of a level at dusk: sky, hills, town and lanterns, the street (a seam between two
    /// tiles in view), a ledge with a dish, a spring, dishes on the street and the hero four times
    /// (run, jump, slide, death) at game size.
    /// </summary>
    public static void BuildDuskLevel(HeadlessHost host, List<Animator> heroes)
    {
        Camera(0, 0);
        Put("sky", RunArt.SkyDusk, 0, 0, -100);
        Strip("hills", RunArt.FarHills, 0, -1.9f, 19.2f, 0.37f, -90);
        Strip("town", RunArt.Town, 0, -3.3f, 19.2f, 0.61f, -80);
        Strip("lanterns", RunArt.Lanterns, 0, 0.6f, 19.2f, 0.2f, -70);
        Put("ground A", RunArt.GroundTile, -5f, -3.4f, 0);
        Put("ground B", RunArt.GroundTile, 14.2f, -3.4f, 0);
        Put("ledge", RunArt.Platform, 2.6f, -0.9f, 5);
        Put("spring", RunArt.Spring, -5.2f, -3.4f, 6);
        var foods = RunArt.Foods;
        Put("dish on ledge", foods[7], 3.4f, -0.65f, 20);
        Put("dish 1", foods[0], -3.6f, -3.4f, 20);
        Put("dish 2", foods[1], 5.4f, -3.4f, 20);
        Put("dish 3", foods[4], 8.4f, -3.4f, 20);
        Put("bag", RunArt.MoneyBag, 0.1f, -3.4f, 20);
        Put("star", RunArt.StarPickup, -1.0f, -0.3f, 20);

        heroes.Add(Hero(new Vector3(-7.6f, -2.6f, 0)));
        heroes.Add(Hero(new Vector3(-1.6f, -1.5f, 0)));
        heroes.Add(Hero(new Vector3(1.8f, -2.6f, 0)));
        heroes.Add(Hero(new Vector3(6.9f, -2.6f, 0)));
        host.Step();
        Hold(heroes[0], "Run", 0.3f);
        Hold(heroes[1], "Jump", 1f);
        Hold(heroes[2], "Slide", 1f);
        Hold(heroes[3], "Death", 1f);
    }

    /// <summary>The finish at night: night sky, stars, moon, the dark filter half on, the gate and the hero at rest.</summary>
    public static void BuildFinish(HeadlessHost host, List<Animator> heroes)
    {
        Camera(0, 0);
        Put("night", RunArt.NightSky, 0, 0, -100);
        Put("stars", RunArt.Stars, 0, 0, -99);
        Put("moon", RunArt.Moon, 5.5f, 3.2f, -98);
        Strip("hills", RunArt.FarHills, 0, -1.9f, 19.2f, 0.1f, -90);
        Strip("town", RunArt.Town, 0, -3.3f, 19.2f, 0.3f, -80);
        Strip("lanterns", RunArt.Lanterns, 0, 0.6f, 19.2f, 0.7f, -70);
        Put("ground", RunArt.GroundTile, 0f, -3.4f, 0);
        Put("gate", RunArt.FinishGate, 1.5f, -3.4f, 2);
        var filter = Put("filter", RunArt.NightFilter, 0, 0, 150);
        filter.Transform.LocalScale = new Vector3(19.2f, 10.8f, 1);
        filter.Opacity = 0.35f;
        heroes.Add(Hero(new Vector3(-2.5f, -2.6f, 0)));
        host.Step();
        Hold(heroes[0], "Idle", 0.2f);
    }
}
