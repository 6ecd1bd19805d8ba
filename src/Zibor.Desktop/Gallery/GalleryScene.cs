/*
 * Fills the current runtime's scene with a small demo whose pictures and sound are all made in
 * code. Build attaches the physics world, adds the camera and the world objects from back to
 * front, then calls BuildInterface for the canvas, the texts and the button. After that nothing
 * here drives the scene as a whole: tweens move the lanterns and the star, while Scroller and
 * Dropper keep the floor and the crate going. Art holds the sprites and the chime in static
 * lazies, so they outlive one build and are shared by the next.
 */
using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.Text;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;

namespace Zibor.Desktop.Gallery;

/// <summary>
/// A play-testing screen of the desktop program (<c>--gallery</c>): what the engine and this backend
/// draw and play in one screen: painted sprites, a scrolling tiled floor, a crate falling onto it,
/// particles, tweens, a button that plays a synthesized chime, and a line of English and one of Arabic.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// GameStart adds the scene to the build list under this name and later finds its index by the
    /// same constant.
    /// </summary>
    public const string Name = "Gallery";
    /// <summary>
    /// Held as plain unshaped text; BuildInterface hands the label a shaper along with it.
    /// </summary>
    public const string ArabicLine = "مغامرات زيبور: اقفز فوق الطعام!";

    public static void Build()
    {
        // Comes before the floor and the crate, whose colliders and body need a physics world on
        // this runtime.
        PhysicsWorld2D.Attach(GameRuntime.Current);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The same colour as the top of the painted sky.
        cameraObject.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#1B1440"));

        var sky = new GameObject("Sky");
        sky.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Sky; r.SortingOrder = -100; });
        // Dividing the wanted size by the sprite's own size makes the sky 19.2 by 10.8 units
        // whatever its pixel size. Here the width factor is 1 and the height factor about 0.14.
        sky.Transform.LocalScale = new Vector3(19.2f / Art.Sky.WorldWidth, 10.8f / Art.Sky.WorldHeight, 1);

        var floor = new GameObject("Floor");
        // With a height of 2.2 the floor reaches from -5.4, the bottom edge of the sky, up to
        // -3.2, where the crate lands.
        floor.Transform.Position = new Vector3(0, -4.3f, 0);
        floor.AddComponent<TiledSpriteRenderer>(r => { r.Sprite = Art.Tile; r.Size = new Vector2(19.2f, 2.2f); r.TextureScale = new Vector2(0.8f, 1f); });
        // Wider than the 19.2 units drawn, so a crate that slides or bounces sideways still has
        // ground beneath it.
        floor.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(40f, 2.2f));
        floor.AddComponent<Scroller>();

        var crate = new GameObject("Crate");
        crate.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Crate; r.SortingOrder = 5; });
        crate.AddComponent<Rigidbody2D>(b => b.Mass = 2f);
        crate.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1.2f, 1.2f); c.Bounciness = 0.3f; });
        // Home is only stored here; Dropper moves the crate there when it starts, so the crate
        // needs no position of its own.
        crate.AddComponent<Dropper>(d => d.Home = new Vector3(-4f, 3.5f, 0));

        for (var i = 0; i < 5; i++)
        {
            var lantern = new GameObject("Lantern " + i);
            // Five lanterns 3.75 apart, from -7.5 to 7.5, which centres the row on x = 0.
            lantern.Transform.Position = new Vector3(-7.5f + (i * 3.75f), 3.3f, 0);
            lantern.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Lantern; r.SortingOrder = 3; });
            Tween.RotateAround(lantern, Vector3.UnitZ, 12f, 1.6f).SetFrom(new Vector3(-6f, 0, 0)).SetEase(Ease.InOutSine).SetRepeat(-1).SetPingPong();
        }

        var star = new GameObject("Star");
        star.Transform.Position = new Vector3(4.5f, 1.4f, 0);
        star.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Star; r.SortingOrder = 4; });
        Tween.Scale(star, new Vector3(1.25f, 1.25f, 1), 0.8f).SetEase(Ease.InOutQuad).SetRepeat(-1).SetPingPong();

        var sparkles = new GameObject("Sparkles");
        // The same spot as the star; the higher sorting order puts the sparkles in front of it.
        sparkles.Transform.Position = new Vector3(4.5f, 1.4f, 0);
        sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.PlayOnAwake = true;
            // With lifetimes averaging 1.1 seconds, 40 a second keeps about 44 sparkles alive at
            // once.
            p.RateOverTime = 40;
            p.StartLifetime = new FloatRange(0.8f, 1.4f);
            p.StartSpeed = new FloatRange(1.5f, 3f);
            p.StartSize = new FloatRange(0.12f, 0.28f);
            p.Spread = 360;
            p.GravityModifier = 0.15f;
            // The last key ends in an alpha of 00, so a sparkle has faded out by the time it dies
            // instead of vanishing at once.
            p.ColorOverLifetime = new Gradient(
                new GradientKey(0, Color.FromHex("#FFE9A8")),
                new GradientKey(0.6f, Color.FromHex("#FFB347")),
                new GradientKey(1, Color.FromHex("#FF7A3D00")));
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
            p.SortingOrder = 6;
        });

        BuildInterface();
    }

    private static void BuildInterface()
    {
        // Made first because the texts and the button are parented to it and placed relative to
        // its rectangle.
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        UIRect.Of(canvasObject).Stretch();

        AddText(canvasObject, "Title", "Zibor Adventures — tap to jump, swipe down to slide", 56, FontStyle.Bold,
            new Vector2(0.5f, 1f), new Vector2(0, -40), TextAnchor.UpperCenter, null);
        // Sits 90 below the title, more than the title box's height of 78.4 (56 * 1.4), so the two
        // lines don't overlap.
        AddText(canvasObject, "Arabic", ArabicLine, 52, FontStyle.Regular,
            new Vector2(0.5f, 1f), new Vector2(0, -130), TextAnchor.UpperCenter, s => ArabicShaper.Shape(s));

        var chimeChannel = new GameObject("Chime channel").AddComponent<AudioSource>(a => a.Volume = 0.8f);

        var buttonObject = new GameObject("Chime button");
        buttonObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        UIRect.Of(buttonObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(520, 110));
        buttonObject.AddComponent<UIImage>(i => { i.Sprite = Art.Button; i.Color = Color.White; });
        var button = buttonObject.AddComponent<UIButton>();
        var label = AddText(buttonObject, "Label", "Play a chime", 44, FontStyle.Bold, new Vector2(0.5f, 0.5f), Vector2.Zero, TextAnchor.MiddleCenter, null);
        // Replaces the 1800-wide box that AddText gave the label, so the text is centred within
        // the button's own rectangle.
        UIRect.Of(label.GameObject).Stretch();
        label.RaycastTarget = false;
        // Captured by the listener below, so the count lives as long as the button and starts at
        // zero with each build.
        var presses = 0;
        button.OnClick.AddPersistentListener(() =>
        {
            presses++;
            // Art.Chime is first read here, so the clip is synthesized on the first press and
            // reused afterwards.
            chimeChannel.PlayOneShot(Art.Chime);
            label.Text = presses == 1 ? "Chimed once" : $"Chimed {presses} times";
            // Two ping-pong passes swell the button and bring it back in 0.24 seconds. Starting
            // from one each time keeps a quick second press from growing out of a half-swollen
            // size.
            Tween.Scale(buttonObject, new Vector3(1.08f, 1.08f, 1), 0.12f).SetFrom(Vector3.One).SetRepeat(2).SetPingPong();
        });
    }

    /// <summary>
    /// Makes a text object under the parent and returns its component so the caller can change it
    /// later, as the button's label needs. A null shaper leaves the text as written.
    /// </summary>
    private static UIText AddText(GameObject parent, string name, string text, float size, FontStyle style, Vector2 anchor, Vector2 position, TextAnchor alignment, Func<string, string>? shaper)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Done after parenting, since the anchor is a fraction of the parent's rectangle: (0.5, 1)
        // is the middle of its top edge.
        UIRect.Of(go).Place(anchor, position, new Vector2(1800, size * 1.4f));
        return go.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.FontStyle = style;
            t.Alignment = alignment;
            t.Color = Color.FromHex("#FFF4DE");
            t.Shaper = shaper;
            // Keeps text out of pointer hits, so a press on the button's label reaches the button.
            t.RaycastTarget = false;
        });
    }

    /// <summary>Scrolls the floor's texture so the ground seems to run by.</summary>
    private sealed class Scroller : Component
    {
        /// <summary>
        /// Looked up once in Start, so Update doesn't search the components every frame; it stays
        /// null, and Update does nothing, if the object has no tiled renderer.
        /// </summary>
        private TiledSpriteRenderer? _tiles;

        protected override void Start() => _tiles = GetComponent<TiledSpriteRenderer>();

        protected override void Update()
        {
            if (_tiles is not null)
            {
                // Evaluated left to right: a quarter of the elapsed seconds, wrapped to stay below
                // 1. After 5 seconds that is 1.25, wrapped to 0.25, so the scroll repeats every 4
                // seconds. Only the texture moves; the collider stays still and doesn't drag the
                // crate.
                _tiles.TextureOffset = new Vector2(Time.SinceStart * 0.25f % 1f, 0);
            }
        }
    }

    /// <summary>Drops the crate again from its home every few seconds, so it keeps falling.</summary>
    private sealed class Dropper : Component
    {
        public Vector3 Home { get; set; }

        protected override void Start() => Drop();

        /// <summary>
        /// Start calls this once, and from then on each call books the next one.
        /// </summary>
        public void Drop()
        {
            Transform.Position = Home;
            Transform.LocalRotation = 20f;
            if (GetComponent<Rigidbody2D>() is { } body)
            {
                // Both velocities are set afresh; otherwise the crate would begin a new fall with
                // the speed and spin left from the last one.
                body.Velocity = new Vector2(1.2f, 0);
                body.AngularVelocity = -60f;
            }

            // The method is found by name, and nameof keeps that name right if Drop is renamed.
            Invoke(nameof(Drop), 4f);
        }
    }

    /// <summary>The gallery's pictures and sound, painted and synthesized once.</summary>
    private static class Art
    {
        /// <summary>
        /// Each lazy runs its painter on first use, lets only one thread do so, and then returns
        /// the same object. A painter that throws has its exception kept and thrown again on later
        /// reads.
        /// </summary>
        private static readonly Lazy<Sprite> SkySprite = new(PaintSky);
        private static readonly Lazy<Sprite> TileSprite = new(PaintTile);
        private static readonly Lazy<Sprite> CrateSprite = new(PaintCrate);
        private static readonly Lazy<Sprite> LanternSprite = new(PaintLantern);
        private static readonly Lazy<Sprite> StarSprite = new(PaintStar);
        private static readonly Lazy<Sprite> ButtonSprite = new(PaintButton);
        private static readonly Lazy<AudioClip> ChimeClip = new(MakeChime);

        public static Sprite Sky => SkySprite.Value;

        public static Sprite Tile => TileSprite.Value;

        public static Sprite Crate => CrateSprite.Value;

        public static Sprite Lantern => LanternSprite.Value;

        public static Sprite Star => StarSprite.Value;

        public static Sprite Button => ButtonSprite.Value;

        public static AudioClip Chime => ChimeClip.Value;

        private static Sprite PaintSky()
        {
            var p = new Painter(64, 256);
            p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 256), new Gradient(
                new GradientKey(0, Color.FromHex("#1B1440")),
                new GradientKey(0.55f, Color.FromHex("#6B3A78")),
                new GradientKey(0.85f, Color.FromHex("#E0785A")),
                new GradientKey(1, Color.FromHex("#F8B65F")))));
            // 64 pixels over 19.2 units: the picture is as wide as the view, and Build scales only
            // its height.
            return p.ToSprite("gallery sky", pixelsPerUnit: 64 / 19.2f);
        }

        private static Sprite PaintTile()
        {
            // At 100 pixels per unit this is 2.56 by 2.2 units, so one tile is as high as the
            // floor.
            var p = new Painter(256, 220);
            p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 220), Color.FromHex("#C98B4F"), Color.FromHex("#7A4A2A")));
            p.FillRect(0, 0, 256, 26, Color.FromHex("#E8B877"));
            for (var i = 0; i < 4; i++)
            {
                // Bricks are 52 wide and start every 64 pixels from 8. The last ends at 252, which
                // leaves the same 12-pixel gap across the seam to the next tile as between
                // neighbours.
                p.FillRoundedRect(8 + (i * 64), 44, 52, 40, 10, Color.FromHex("#B07442"));
                // 40 - 32 is 8, so this row starts at the same x positions as the one above: 8,
                // 72, 136 and 200.
                p.FillRoundedRect(40 + (i * 64) - 32, 110, 52, 40, 10, Color.FromHex("#9C6238"));
            }

            return p.ToSprite("gallery tile", pixelsPerUnit: 100);
        }

        private static Sprite PaintCrate()
        {
            // 120 pixels at 100 per unit give 1.2 units, the size of the crate's collider in
            // Build; change both together.
            var p = new Painter(120, 120);
            p.FillRoundedRect(4, 4, 112, 112, 12, Color.FromHex("#B5733A"));
            p.StrokeRoundedRect(4, 4, 112, 112, 12, 6, Color.FromHex("#6E3F1C"));
            p.StrokeLine(16, 16, 104, 104, 10, Color.FromHex("#6E3F1C"));
            p.StrokeLine(104, 16, 16, 104, 10, Color.FromHex("#6E3F1C"));
            return p.ToSprite("gallery crate", pixelsPerUnit: 100);
        }

        private static Sprite PaintLantern()
        {
            var p = new Painter(80, 140);
            // The cord starts at the very top edge, in the middle of the width, and the glowing
            // body and its two caps hang below it.
            p.StrokeLine(40, 0, 40, 30, 3, Color.FromHex("#3A2A1A"));
            p.DrawWithGlow(Color.FromHex("#FFC25A"), 14, q =>
            {
                q.FillRoundedRect(18, 34, 44, 80, 18, Paint.Linear(new Vector2(0, 34), new Vector2(0, 114), Color.FromHex("#FFE08A"), Color.FromHex("#E8742C")));
            });
            p.FillRoundedRect(14, 28, 52, 10, 4, Color.FromHex("#7A4A1E"));
            p.FillRoundedRect(14, 112, 52, 10, 4, Color.FromHex("#7A4A1E"));
            return p.ToSprite("gallery lantern", 0.5f, 1f, 100);
        }

        private static Sprite PaintStar()
        {
            var p = new Painter(128, 128);
            Span<Vector2> points = stackalloc Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Even points are tips at radius 58 and odd ones are notches at radius 24. Steps
                // of 36 degrees from -90 close the circle after ten points, and with y pointing
                // down the first tip is at the top, (64, 8).
                var r = i % 2 == 0 ? 58f : 24f;
                var a = (-90f + (i * 36f)) * MathF.PI / 180f;
                points[i] = new Vector2(64 + (r * MathF.Cos(a)), 66 + (r * MathF.Sin(a)));
            }

            // A lambda can't capture a span, so the points are copied to an array for the glow
            // callback.
            var copy = points.ToArray();
            p.DrawWithGlow(Color.FromHex("#FFD24A"), 8, q => q.FillPolygon(copy, Paint.Radial(new Vector2(60, 58), 60, Color.FromHex("#FFF6C2"), Color.FromHex("#F5A623"))));
            return p.ToSprite("gallery star", pixelsPerUnit: 100);
        }

        private static Sprite PaintButton()
        {
            var p = new Painter(260, 56);
            // A corner radius of 26 is half the height of 52, which makes the ends full half
            // circles.
            p.FillRoundedRect(2, 2, 256, 52, 26, Paint.Linear(new Vector2(0, 0), new Vector2(0, 56), Color.FromHex("#3FB57A"), Color.FromHex("#1F7A4C")));
            p.StrokeRoundedRect(2, 2, 256, 52, 26, 3, Color.FromHex("#0F4A2C"));
            return p.ToSprite("gallery button");
        }

        private static AudioClip MakeChime()
        {
            var synth = new Synth();
            var mix = synth.Silence(1.4f);
            float[] notes = [1318.5f, 1568f, 2093f];
            for (var i = 0; i < notes.Length; i++)
            {
                var tone = synth.Decay(synth.Tone(Waveform.Sine, notes[i], 1.2f, 0.5f), 0.9f);
                // The tones start 0.09 seconds apart and last 1.2 each, so the third ends at 1.38,
                // inside the 1.4-second mix.
                synth.MixInto(mix, tone, i * 0.09f);
            }

            // Levelling comes last because the overlapping tones add up and the fade changes the
            // samples again.
            return synth.Clip("gallery chime", synth.Normalize(synth.Fade(mix), -6f));
        }
    }
}
