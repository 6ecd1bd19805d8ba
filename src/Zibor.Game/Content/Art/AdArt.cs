/*
 * Draws vector pictures in code and hands them out as sprites. The public sprite methods look up a
 * string key in one shared cache and pass a private Paint method as the factory, so the key has to
 * carry whatever changes the picture. A Paint method opens a Painter of fixed pixel size, draws in
 * coordinates whose y grows downwards, and finishes with ToSprite. Nothing but the order of the
 * drawing calls decides what covers what, so they run from back to front. Coordinates are mostly
 * literal numbers fitted to the canvas size, which means a changed size moves or crops a picture
 * instead of scaling it.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The pictures of our rewarded video and the chest offer: a market's stalls and cobbles, a runner
/// in a few poses, a chest (whole, and as body and lid for its opening), the gold, silver and bronze
/// lanterns, the close button, the play badge. Painted once at canvas scale and kept.
/// </summary>
public static class AdArt
{
    /// <summary>The lantern kinds of a reward: gold for red potions, silver for blue, bronze for green.</summary>
    public enum LanternKind
    {
        /// <summary>
        /// The member name becomes part of the cache key and of the sprite's name, so two kinds
        /// never share a picture.
        /// </summary>
        Gold,
        Silver,
        Bronze,
    }

    /// <summary>Poses of the runner: eight run phases, then a jump and a stand.</summary>
    public const int RunFrames = 8;
    /// <summary>
    /// Derived from RunFrames so the two still poses follow directly after the run cycle: 0 to 7
    /// run, 8 jumps, 9 stands.
    /// </summary>
    public const int JumpFrame = RunFrames;
    public const int StandFrame = RunFrames + 1;

    /// <summary>
    /// PaintRunner's figure nearly fills this frame: the cap's top comes to about y 7 in run frame
    /// 0, and the standing shoes end near y 318 of 320. Longer limbs or a larger bob would be cut
    /// off. The width is also the mirror distance.
    /// </summary>
    public const int RunnerWidth = 240;
    public const int RunnerHeight = 320;

    /// <summary>
    /// Shared by the stalls and the cobbles, so both strips have the same length. It divides evenly
    /// into 4 stalls of 480, 16 wall arches of 120 and 24 stones of 80.
    /// </summary>
    public const int StallsWidth = 1920;
    public const int StallsHeight = 430;
    public const int GroundHeight = 150;

    /// <summary>
    /// One cache serves all the pictures here, so keys must differ between methods as well as
    /// between arguments; a repeated key would return whichever picture was painted first.
    /// </summary>
    private static readonly PictureCache<string> Cache = new("ad");

    /// <summary>
    /// Metal of the chest's bands and lock. The lantern glass has its own gold and bronze in
    /// LanternGlass, so a change here leaves the lanterns as they are.
    /// </summary>
    public static readonly Color GoldMetal = Color.FromHex("#F0BE45");
    public static readonly Color BronzeMetal = Color.FromHex("#C27C3C");

    /// <summary>
    /// The frame is not range-checked: any number other than the jump and stand frames is painted
    /// as a run phase. Frame 10 gives the pose of frame 2 again, but is painted and cached
    /// separately under its own key.
    /// </summary>
    public static Sprite Runner(int frame) => Cache.GetOrAdd($"runner{frame}", _ => PaintRunner(frame));

    public static Sprite MarketStalls() => Cache.GetOrAdd("stalls", _ => PaintStalls());

    public static Sprite Cobbles() => Cache.GetOrAdd("cobbles", _ => PaintCobbles());

    /// <summary>A closed chest with bands of the given metal, 320 × 260 pixels.</summary>
    public static Sprite Chest(bool bronze) => Cache.GetOrAdd($"chest{bronze}", _ => PaintChest(bronze ? BronzeMetal : GoldMetal, body: true, lid: true));

    /// <summary>The chest's body alone (the lid's place empty), same frame as <see cref="Chest"/>.</summary>
    public static Sprite ChestBody() => Cache.GetOrAdd("chestBody", _ => PaintChest(GoldMetal, body: true, lid: false));

    /// <summary>The chest's lid alone, same frame as <see cref="Chest"/>.</summary>
    public static Sprite ChestLid() => Cache.GetOrAdd("chestLid", _ => PaintChest(GoldMetal, body: false, lid: true));

    /// <summary>A lantern of the kind, 300 × 340 pixels with its glow.</summary>
    public static Sprite Lantern(LanternKind kind) => Cache.GetOrAdd($"lantern{kind}", _ => PaintLantern(kind));

    public static Sprite CloseButton() => Cache.GetOrAdd("close", _ => PaintClose());

    public static Sprite PlayBadge() => Cache.GetOrAdd("play", _ => PaintPlay());

    /// <summary>A small potion flask in the kind's colour, 64 × 72 pixels.</summary>
    public static Sprite Flask(Color color) => Cache.GetOrAdd($"flask{color}", _ => PaintFlask(color));

    /// <summary>
    /// The last arm covers Bronze and any value without an arm of its own, so a newly added kind
    /// gets bronze glass until it is listed here.
    /// </summary>
    public static Color LanternGlass(LanternKind kind) => kind switch
    {
        LanternKind.Gold => Color.FromHex("#F7C948"),
        LanternKind.Silver => Color.FromHex("#C8D6E8"),
        _ => Color.FromHex("#CF8445"),
    };

    // ---------------------------------------------------------------- runner

    private static Sprite PaintRunner(int frame)
    {
        var p = new Painter(RunnerWidth, RunnerHeight);
        var skin = Kit.Hex("#C98B5A");
        var tunic = Kit.Hex("#F4EBDD");
        var trousers = Kit.Hex("#34468C");
        var shoe = Kit.Hex("#5A2E1E");
        var cap = Kit.Hex("#D8343C");

        // Angles in degrees from straight down; positive swings forward (the runner faces left).
        float thighNear, kneeNear, thighFar, kneeFar, armNear, elbowNear, armFar, elbowFar, lean, bob;
        // A knee or elbow angle is added to that of the limb above it. In the jump the near thigh
        // at 70 with a knee of -95 leaves the shin at -25, tucked back, while the near arm at 150
        // points forward and almost straight up.
        if (frame == JumpFrame)
        {
            (thighNear, kneeNear, thighFar, kneeFar) = (70f, -95f, 20f, -80f);
            (armNear, elbowNear, armFar, elbowFar) = (150f, 20f, -40f, 60f);
            (lean, bob) = (8f, 0f);
        }
        else if (frame == StandFrame)
        {
            (thighNear, kneeNear, thighFar, kneeFar) = (4f, -2f, -4f, -2f);
            (armNear, elbowNear, armFar, elbowFar) = (-10f, 30f, 8f, 30f);
            (lean, bob) = (0f, 0f);
        }
        else
        {
            // One full turn spread over the run frames, 45 degrees apart, so frame 8 would equal
            // frame 0 and the cycle loops. The cast matters: integer division would give 0 for all
            // eight.
            var a = frame / (float)RunFrames * MathF.Tau;
            // The two thighs swing in opposition, up to 42 degrees each way. At frame 2 the near
            // one is at 42 and the far one at -42; at frames 0 and 4 they pass each other at 0.
            thighNear = MathF.Sin(a) * 42f;
            thighFar = -thighNear;
            // A knee keeps at least 30 degrees of bend and folds to 90 for half of the cycle, the
            // two legs taking turns. At frame 0 the near knee is at -30 and the far one at -90; at
            // frame 4 they have swapped.
            kneeNear = -30f - (MathF.Max(0f, -MathF.Cos(a)) * 60f);
            kneeFar = -30f - (MathF.Max(0f, MathF.Cos(a)) * 60f);
            // The sign is opposite to the thigh's, so the near arm goes back as the near leg comes
            // forward: -50 against 42 at frame 2.
            armNear = -MathF.Sin(a) * 50f;
            armFar = -armNear;
            elbowNear = elbowFar = 70f;
            lean = 10f;
            // The absolute value gives two rises per cycle, one for each step: 8 pixels at frames
            // 0 and 4 as the legs pass, none at frames 2 and 6 at full stride.
            bob = MathF.Abs(MathF.Cos(a)) * 8f;
        }

        // Painted facing right, then mirrored: the runner heads left like the hero.
        p.Translate(RunnerWidth, 0);
        // Together with the translation this maps x to 240 - x. Both calls must come before any
        // drawing, because they affect only what is painted after them; below, larger x means
        // forward.
        p.Scale(-1f, 1f);

        Kit.ContactShadow(p, 120, 306, 60, 10, 0.3f);
        // Root of the whole figure: legs, shoulder, tunic and head are placed from it. Subtracting
        // the bob raises it, as y grows downwards, while the shadow stays on the ground.
        var hip = new Vector2(116, 196 - bob);
        var rad = MathF.PI / 180f;
        // Turns an angle and a length into an offset: 0 gives (0, len), straight down, 90 gives
        // (len, 0), forward, and 180 gives straight up.
        Vector2 Down(float deg, float len) => new(MathF.Sin(deg * rad) * len, MathF.Cos(deg * rad) * len);

        void Leg(float thigh, float knee, bool near)
        {
            // The knee hangs from the hip and the foot from the knee, so changing the thigh angle
            // carries the shin and shoe along.
            var kneeAt = hip + Down(thigh, 58);
            var footAt = kneeAt + Down(thigh + knee, 56);
            // The far limbs use darker shades of the same colours, which is what tells the two
            // legs apart where they cross.
            var c = near ? trousers : Kit.Shade(trousers, 0.75f);
            p.StrokeLine(hip.X, hip.Y, kneeAt.X, kneeAt.Y, 24, c);
            p.StrokeLine(kneeAt.X, kneeAt.Y, footAt.X, footAt.Y, 21, c);
            var toe = footAt + Down(thigh + knee - 90f, 20);
            p.StrokeLine(footAt.X - 2, footAt.Y, toe.X, toe.Y, 16, near ? shoe : Kit.Shade(shoe, 0.75f));
        }

        // Adding 180 turns the downward offset into an upward one, so the shoulder sits 84 from
        // the hip, tilted by the lean. Arms and head hang from this point.
        var shoulder = hip + Down(180f + lean, 84);
        void Arm(float arm, float elbow, bool near)
        {
            var elbowAt = shoulder + Down(arm, 46);
            var handAt = elbowAt + Down(arm + elbow, 40);
            var sleeve = near ? tunic : Kit.Shade(tunic, 0.78f);
            p.StrokeLine(shoulder.X, shoulder.Y, elbowAt.X, elbowAt.Y, 19, sleeve);
            p.StrokeLine(elbowAt.X, elbowAt.Y, handAt.X, handAt.Y, 15, near ? skin : Kit.Shade(skin, 0.8f));
            p.FillCircle(handAt.X, handAt.Y, 9, near ? skin : Kit.Shade(skin, 0.8f));
        }

        // Far limbs first, then the tunic, near leg, head and near arm. Moving a call changes what
        // hides what; the near arm, for example, must follow the tunic to lie over it.
        Arm(armFar, elbowFar, near: false);
        Leg(thighFar, kneeFar, near: false);

        // The tunic: wider at the hem, belted with a sash.
        p.PushTransform();
        // Applies to the tunic and sash alone. The limbs and head already have the lean in their
        // coordinates through the shoulder, so without the matching pop they would be tilted a
        // second time.
        p.RotateAbout(lean, hip.X, hip.Y);
        var body = new VectorPath().MoveTo(hip.X - 26, hip.Y - 86).LineTo(hip.X + 24, hip.Y - 86)
            .QuadraticTo(hip.X + 34, hip.Y - 30, hip.X + 36, hip.Y + 22).LineTo(hip.X - 36, hip.Y + 22)
            .QuadraticTo(hip.X - 34, hip.Y - 30, hip.X - 26, hip.Y - 86).Close();
        Kit.Outlined(p, body, Kit.LitBox(tunic, hip.X - 36, hip.Y - 86, 72, 108), Kit.Shade(tunic, 0.6f), 3f);
        p.FillRect(hip.X - 31, hip.Y - 18, 64, 12, Kit.Lit(Kit.Hex("#2FA37A"), hip.Y - 18, hip.Y - 6));
        p.PopTransform();

        Leg(thighNear, kneeNear, near: true);

        // Head, ear, eye, smile and the red cap with its tassel.
        var head = shoulder + new Vector2(8, -40);
        // The neck runs 14 pixels up into the head's circle, and is painted first so that the head
        // covers the joint.
        p.FillRect(shoulder.X - 7, shoulder.Y - 20, 14, 22, skin);
        Kit.Outlined(p, new VectorPath().AddCircle(head.X, head.Y, 34), Kit.Ball(skin, head.X, head.Y, 34), Kit.Ink(skin), 3f);
        p.FillCircle(head.X - 10, head.Y + 2, 7, Kit.Shade(skin, 0.85f));
        p.FillCircle(head.X + 16, head.Y - 4, 4.5f, Kit.Hex("#2A1A14"));
        p.FillCircle(head.X + 17.5f, head.Y - 5.5f, 1.5f, Color.White);
        p.StrokePath(new VectorPath().MoveTo(head.X + 12, head.Y + 14).QuadraticTo(head.X + 20, head.Y + 20, head.X + 27, head.Y + 12), 3f, Kit.Hex("#7A3A2A"));
        p.FillCircle(head.X + 26, head.Y + 8, 5f, Kit.Hex("#E88A7A").WithAlpha(0.5f));
        var capPath = new VectorPath().MoveTo(head.X - 27, head.Y - 18).LineTo(head.X + 25, head.Y - 22)
            .LineTo(head.X + 19, head.Y - 58).LineTo(head.X - 19, head.Y - 55).Close();
        Kit.Outlined(p, capPath, Kit.LitBox(cap, head.X - 27, head.Y - 58, 52, 40), Kit.Ink(cap), 3f);
        p.StrokeLine(head.X, head.Y - 57, head.X - 24, head.Y - 40, 3f, Kit.Hex("#1E1A3A"));
        p.FillCircle(head.X - 25, head.Y - 37, 5f, Kit.Hex("#1E1A3A"));

        Arm(armNear, elbowNear, near: true);
        return p.ToSprite($"AdRunner{frame}", 0.5f, 0f);
    }

    // ---------------------------------------------------------------- market

    private static Sprite PaintStalls()
    {
        const int w = StallsWidth;
        const int h = StallsHeight;
        var p = new Painter(w, h);
        // The looks and goods arrays are indexed by stall and must have an entry for each one; a
        // fifth stall without them would read past their ends.
        const int stalls = 4;
        const float span = w / (float)stalls;
        (string Awning, string Cloth)[] looks =
        [
            ("#D8343C", "#5B2146"),
            ("#2FA37A", "#1E3A4F"),
            ("#E98A2E", "#4A2448"),
            ("#3E7BE0", "#2B2150"),
        ];
        Func<Painter, float, float, float>[] goods = [Oranges, Dates, Pots, Sweets];

        // A low wall of the market's square behind the counters, so no sky shows between the stalls.
        p.FillRect(0, 250, w, h - 250, Kit.Lit(Kit.Hex("#6A3A4A"), 250, h, 1.1f, 0.75f));
        for (var i = 0; i < 16; i++)
        {
            // Centres the arches in sixteenths of the width: 60, 180 and so on. The arc begins at
            // ax - 26, exactly where the upright before it stops, so the outline has no break.
            var ax = (i + 0.5f) * w / 16f;
            p.StrokePath(new VectorPath().MoveTo(ax - 26, h).LineTo(ax - 26, 300).Arc(ax, 300, 26, 26, 180, 180).LineTo(ax + 26, h), 3f, Kit.Hex("#3A1E30").WithAlpha(0.7f));
        }

        p.FillRect(0, 246, w, 8, Kit.Hex("#8A5A5A"));
        for (var s = 0; s < stalls; s++)
        {
            // Leaves 24 pixels free on either side: the first stall runs from 24 to 456. The
            // awning's hem reaches 16 further out, so neighbouring hems stay 16 apart.
            var x0 = (s * span) + 24;
            var x1 = ((s + 1) * span) - 24;
            var awning = Kit.Hex(looks[s].Awning);
            var cloth = Kit.Hex(looks[s].Cloth);

            // The back cloth, lit warm from a lamp inside.
            p.FillRect(x0 + 12, 130, x1 - x0 - 24, 170, Kit.Lit(cloth, 130, 300, 1.25f, 0.8f));
            p.FillRect(x0 + 12, 130, x1 - x0 - 24, 170, Paint.Radial(new Vector2((x0 + x1) / 2, 190), 200,
                Kit.Hex("#FFC870").WithAlpha(0.45f), Kit.Hex("#FFC870").WithAlpha(0f)));

            // Posts.
            foreach (var px in new[] { x0 + 8, x1 - 8 })
            {
                p.FillRect(px - 8, 90, 16, 320, Kit.LitBox(Kit.Hex("#7A4A2A"), px - 8, 90, 16, 320));
            }

            // The striped awning with its scalloped hem.
            var top = 60f;
            var hem = 140f;
            var awningPath = new VectorPath().MoveTo(x0 - 16, hem).LineTo(x0 + 10, top).LineTo(x1 - 10, top).LineTo(x1 + 16, hem).Close();
            p.FillPath(awningPath, Kit.Lit(awning, top, hem));
            var stripes = 8;
            // Every second strip is painted cream and the awning's own colour shows between them.
            // Top and hem are divided separately, 412 against 464 pixels, so the stripes fan out
            // downwards with the slanted sides.
            for (var i = 0; i < stripes; i += 2)
            {
                var a0 = i / (float)stripes;
                var a1 = (i + 1) / (float)stripes;
                float TopX(float u) => x0 + 10 + ((x1 - x0 - 20) * u);
                float HemX(float u) => x0 - 16 + ((x1 - x0 + 32) * u);
                var stripe = new VectorPath().MoveTo(TopX(a0), top).LineTo(TopX(a1), top).LineTo(HemX(a1), hem).LineTo(HemX(a0), hem).Close();
                p.FillPath(stripe, Kit.Lit(Kit.Hex("#FFF1DA"), top, hem));
            }

            var scallops = 8;
            // Eight scallops across the 464-pixel hem are 58 wide each, matching the stripes
            // above. Even ones take the awning's colour and hang under cream stripes, odd ones the
            // reverse; a different count would break that alternation.
            var sw = (x1 - x0 + 32) / scallops;
            for (var i = 0; i < scallops; i++)
            {
                var cx = x0 - 16 + ((i + 0.5f) * sw);
                p.FillEllipse(cx, hem, sw / 2, 16, i % 2 == 0 ? Kit.Shade(awning, 0.9f) : Kit.Hex("#F3E2C6"));
            }

            p.StrokePath(awningPath, 3f, Kit.Ink(awning));

            // A lantern hanging from the awning.
            StripRecipes.Lantern(p, ((x0 + x1) / 2) + 70, hem + 8, 1.3f, Kit.Hex(s % 2 == 0 ? "#F2B33D" : "#E8453C"));

            // The counter with its carved front, and the goods on it.
            var counterTop = 300f;
            Kit.Outlined(p, new VectorPath().AddRoundedRect(x0 - 6, counterTop, x1 - x0 + 12, 30, 6), Kit.LitBox(Kit.Hex("#A8663A"), x0, counterTop, x1 - x0, 30), Kit.Hex("#5A3018"), 3f);
            p.FillRect(x0 + 4, counterTop + 30, x1 - x0 - 8, h - counterTop - 30, Kit.Lit(Kit.Hex("#8A5030"), counterTop + 30, h));
            for (var i = 0; i < 5; i++)
            {
                // Dividing by 4 for five arches puts the first 30 pixels inside the left end and
                // the last 30 inside the right, 93 apart.
                var ax = x0 + 30 + (i * (x1 - x0 - 60) / 4f);
                p.StrokePath(new VectorPath().MoveTo(ax - 22, h - 12).LineTo(ax - 22, counterTop + 62).Arc(ax, counterTop + 62, 22, 22, 180, 180).LineTo(ax + 22, h - 12), 3f, Kit.Hex("#E9B65A").WithAlpha(0.7f));
            }

            // Runs after the counter so the goods stand in front of it; they receive the stall's
            // middle and the counter top's y.
            goods[s](p, (x0 + x1) / 2, counterTop);
        }

        return p.ToSprite("AdMarketStalls", 0.5f, 0f);
    }

    private static float Oranges(Painter p, float cx, float y)
    {
        var orange = Kit.Hex("#F39A2B");
        for (var row = 0; row < 3; row++)
        {
            // Rows of 5, 4 and 3. Each row starts half a step (22) further right and 36 higher, so
            // an orange rests over the gap between two below it.
            for (var i = 0; i < 5 - row; i++)
            {
                var x = cx - 110 + (row * 22) + (i * 44);
                var oy = y - 20 - (row * 36);
                Kit.Outlined(p, new VectorPath().AddCircle(x, oy, 21), Kit.Ball(orange, x, oy, 21), Kit.Ink(orange), 2f);
            }
        }

        return y;
    }

    private static float Dates(Painter p, float cx, float y)
    {
        var bowl = Kit.Hex("#3F6FC2");
        for (var b = -1; b <= 1; b += 2)
        {
            var bx = cx + (b * 80);
            for (var i = 0; i < 9; i++)
            {
                // The two bowls use separate number ranges, -20 to -12 and 20 to 28, so their
                // heaps are not copies of each other. The dates are painted before the bowl, whose
                // front then hides the lower ones.
                var dx = bx + Kit.Noise(i + (b * 20), 3, -40, 40);
                var dy = y - 40 - Kit.Noise(i + (b * 20), 4, 0, 28);
                p.FillEllipse(dx, dy, 14, 9, Kit.Ball(Kit.Hex("#6B2E1A"), dx, dy, 14));
            }

            var bowlPath = new VectorPath().MoveTo(bx - 60, y - 40).QuadraticTo(bx, y + 14, bx + 60, y - 40).Close();
            Kit.Outlined(p, bowlPath, Kit.Lit(bowl, y - 40, y), Kit.Ink(bowl), 3f);
            p.StrokeLine(bx - 50, y - 34, bx + 50, y - 34, 3f, Kit.Hex("#F2D27A"));
        }

        return y;
    }

    private static float Pots(Painter p, float cx, float y)
    {
        var clay = Kit.Hex("#C0603A");
        foreach (var (dx, s) in new[] { (-120f, 0.8f), (-20f, 1.1f), (100f, 0.9f) })
        {
            var x = cx + dx;
            // All of the pot's outline is in multiples of r, so one shape serves three sizes: r is
            // 32, 44 and 36. The side curves' control points lie at 1.3 r but the belly reaches
            // only about 0.89 r, which the band's 0.9 r matches.
            var r = 40 * s;
            var body = new VectorPath().MoveTo(x - (r * 0.6f), y).QuadraticTo(x - (r * 1.3f), y - r, x - (r * 0.35f), y - (r * 1.7f))
                .LineTo(x + (r * 0.35f), y - (r * 1.7f)).QuadraticTo(x + (r * 1.3f), y - r, x + (r * 0.6f), y).Close();
            Kit.Outlined(p, body, Kit.LitBox(clay, x - r, y - (r * 1.7f), 2 * r, r * 1.7f), Kit.Ink(clay), 3f);
            p.StrokeLine(x - (r * 0.9f), y - (r * 0.8f), x + (r * 0.9f), y - (r * 0.8f), 4f, Kit.Hex("#F2D27A"));
        }

        return y;
    }

    private static float Sweets(Painter p, float cx, float y)
    {
        var tray = Kit.Hex("#D9A23A");
        Kit.Outlined(p, new VectorPath().AddEllipse(cx, y - 10, 150, 22), Kit.LitBox(tray, cx - 150, y - 32, 300, 44), Kit.Hex("#8A5A1E"), 3f);
        for (var i = 0; i < 9; i++)
        {
            var x = cx - 112 + (i * 28);
            // Heights repeat after three sweets and colours after two, so the pattern as a whole
            // repeats after six.
            var sy = y - 30 - ((i % 3) * 6);
            var c = Kit.Hex(i % 2 == 0 ? "#E8A64A" : "#B8703A");
            Kit.Outlined(p, new VectorPath().AddRoundedRect(x - 13, sy - 16, 26, 24, 8), Kit.LitBox(c, x - 13, sy - 16, 26, 24), Kit.Ink(c), 2f);
            p.FillCircle(x, sy - 12, 3, Kit.Hex("#5EA04A"));
        }

        return y;
    }

    private static Sprite PaintCobbles()
    {
        const int w = StallsWidth;
        const int h = GroundHeight;
        var p = new Painter(w, h);
        p.FillRect(0, 0, w, h, Kit.Lit(Kit.Hex("#9A6A4A"), 0, h, 1.1f, 0.7f));
        var rows = 4;
        for (var r = 0; r < rows; r++)
        {
            var y = 10 + (r * 34);
            var count = 24;
            var cw = w / (float)count;
            for (var i = 0; i < count; i++)
            {
                // Odd rows shift by half a stone, 40 pixels, like brickwork. Their last stone is
                // then centred at x 1920, on the right edge itself, which is why the stones go
                // through Wrapped.
                var x = (i + ((r % 2) * 0.5f)) * cw;
                // The row step of 40 exceeds the 24 stones in a row, so no two stones share a
                // number. The shade is chosen outside the callback, so a stone keeps one colour
                // wherever it is painted.
                var c = Kit.Shade(Kit.Hex("#C89A6A"), Kit.Noise(i + (r * 40), 8, 0.85f, 1.1f));
                // The callback must place the stone by ox, the centre it is given, and not by x.
                Kit.Wrapped(p, x + (cw / 2), cw, w, ox =>
                    Kit.Outlined(p, new VectorPath().AddRoundedRect(ox - (cw / 2) + 4, y, cw - 8, 28, 10), Kit.LitBox(c, ox - (cw / 2), y, cw, 28), Kit.Hex("#6A4028"), 2f));
            }
        }

        p.FillRect(0, 0, w, 8, Kit.Hex("#5A3A2A").WithAlpha(0.6f));
        return p.ToSprite("AdCobbles", 0.5f, 0f);
    }

    // ---------------------------------------------------------------- chest, lanterns, buttons

    private static Sprite PaintChest(Color metal, bool body, bool lid)
    {
        const int w = 320;
        const int h = 260;
        var p = new Painter(w, h);
        var wood = Kit.Hex("#8E4E2C");
        var metalInk = Kit.Shade(metal, 0.5f);
        // Body and lid are drawn at the same coordinates whether alone or together, so the
        // separate pictures line up when laid over each other. The shadow belongs to the body, so
        // a lifted lid carries none.
        if (body)
        {
            Kit.ContactShadow(p, 160, 246, 140, 12, 0.35f);
            var box = new VectorPath().AddRoundedRect(30, 118, 260, 124, 10);
            Kit.Outlined(p, box, Kit.LitBox(wood, 30, 118, 260, 124), Kit.Hex("#4A2212"), 4f);
            for (var i = 1; i < 3; i++)
            {
                p.StrokeLine(36, 118 + (i * 41), 284, 118 + (i * 41), 2.5f, Kit.Hex("#5E2E18").WithAlpha(0.8f));
            }

            foreach (var bx in new[] { 62f, 258f })
            {
                Kit.Outlined(p, new VectorPath().AddRect(bx - 12, 118, 24, 124), Kit.LitBox(metal, bx - 12, 118, 24, 124), metalInk, 2.5f);
                for (var k = 0; k < 3; k++)
                {
                    p.FillCircle(bx, 138 + (k * 42), 4, Kit.Ball(Kit.Shade(metal, 1.2f), bx, 138 + (k * 42), 4));
                }
            }

            Kit.Outlined(p, new VectorPath().AddRoundedRect(136, 112, 48, 56, 8), Kit.LitBox(metal, 136, 112, 48, 56), metalInk, 3f);
            p.FillCircle(160, 134, 7, Kit.Hex("#2A1408"));
            p.FillRect(157, 134, 6, 16, Kit.Hex("#2A1408"));
        }

        if (lid)
        {
            // The lid ends at y 120, two pixels below the body's top edge at 118, so no gap shows
            // when closed. Painted second, it also covers the top of the lock plate.
            var lidPath = new VectorPath().MoveTo(30, 120).LineTo(30, 70).CubicTo(30, 22, 290, 22, 290, 70).LineTo(290, 120).Close();
            Kit.Outlined(p, lidPath, Kit.LitBox(Kit.Shade(wood, 1.08f), 30, 30, 260, 90), Kit.Hex("#4A2212"), 4f);
            // The same two centres as the body's bands; change both lists together or the metal
            // breaks at the joint.
            foreach (var bx in new[] { 62f, 258f })
            {
                var band = new VectorPath().MoveTo(bx - 12, 120).LineTo(bx - 12, 52).LineTo(bx + 12, 48).LineTo(bx + 12, 120).Close();
                Kit.Outlined(p, band, Kit.LitBox(metal, bx - 12, 48, 24, 72), metalInk, 2.5f);
            }

            p.StrokeLine(34, 116, 286, 116, 6f, Kit.Lit(metal, 112, 120));
            Kit.Gloss(p, 110, 52, 60, 10, 0.35f);
        }

        return p.ToSprite(body && lid ? "AdChest" : body ? "AdChestBody" : "AdChestLid");
    }

    private static Sprite PaintLantern(LanternKind kind)
    {
        const int w = 300;
        const int h = 340;
        var p = new Painter(w, h);
        var glass = LanternGlass(kind);
        // The glow lies behind the lantern and fades to nothing exactly at the circle's radius of
        // 140, so it shows no rim.
        p.FillCircle(150, 150, 140, Paint.Radial(new Vector2(150, 150), 140, new Gradient(
            new GradientKey(0f, Kit.Shade(glass, 1.4f).WithAlpha(0.55f)),
            new GradientKey(1f, Kit.Shade(glass, 1.4f).WithAlpha(0f)))));
        StripRecipes.Lantern(p, 150, 40, 3.6f, glass);
        return p.ToSprite($"AdLantern{kind}");
    }

    private static Sprite PaintClose()
    {
        // RewardedVideoPlayer shows this in a 112 by 112 rectangle, so it appears unscaled. The
        // disc's radius of 44 leaves 12 pixels around it for the shadow.
        const int s = 112;
        var p = new Painter(s, s);
        p.DrawWithShadow(new Color(0f, 0f, 0.05f, 0.6f), 8f, 0f, 3f, q =>
        {
            q.FillCircle(56, 56, 44, Paint.Radial(new Vector2(48, 44), 60, Kit.Hex("#3A2C6B"), Kit.Hex("#120C24")));
            q.StrokeCircle(56, 56, 42, 4f, Kit.Hex("#F2B844"));
        });
        // Drawn on p after the shadowed group, so the cross casts no shadow onto the disc.
        p.StrokeLine(40, 40, 72, 72, 9f, Kit.Hex("#FFF4D6"));
        p.StrokeLine(72, 40, 40, 72, 9f, Kit.Hex("#FFF4D6"));
        return p.ToSprite("AdClose");
    }

    private static Sprite PaintFlask(Color color)
    {
        var p = new Painter(64, 72);
        Kit.Outlined(p, new VectorPath().AddCircle(32, 44, 22), Kit.Ball(color, 32, 44, 22), Kit.Ink(color), 2.5f);
        // The neck reaches 4 pixels into the ball and the stopper 3 into the neck, each painted
        // over the one before, so no gap appears between them.
        Kit.Outlined(p, new VectorPath().AddRoundedRect(25, 10, 14, 16, 3), Kit.LitBox(Kit.Hex("#DDE8F0"), 25, 10, 14, 16), Kit.Hex("#6A7A8A"), 2f);
        p.FillRoundedRect(23, 4, 18, 9, 3, Kit.Hex("#9A6A3A"));
        Kit.Gloss(p, 25, 36, 7, 5, 0.8f);
        return p.ToSprite($"AdFlask{color}");
    }

    private static Sprite PaintPlay()
    {
        const int s = 110;
        var p = new Painter(s, s);
        p.DrawWithGlow(Kit.Hex("#FFC94D").WithAlpha(0.8f), 8f, q =>
            q.FillCircle(55, 55, 40, Kit.Ball(Kit.Hex("#F2B844"), 55, 55, 40)));
        p.StrokeCircle(55, 55, 40, 3f, Kit.Hex("#8A5A1E"));
        // The corners average to x 54.7 and y 55, so the triangle's weight sits on the disc's
        // centre at 55 although its box lies further right.
        p.FillPolygon([new Vector2(44, 34), new Vector2(76, 55), new Vector2(44, 76)], Kit.Hex("#5B2146"));
        return p.ToSprite("AdPlay");
    }
}
