/*
 * Paints the hero as separate limb, torso and head sprites, plus a ring of stars for the dizzy
 * state. Each static Made field ties a name to a painting method, the sprite accessors read its
 * Value, and PaintAll passes the whole set to Preparation.MakeAll. Every painting method follows
 * one path: it fixes a box around its joint at (0, 0), gets a painter from Kit.Units, lays shapes
 * from back to front, and gives the same left, top and Ppu to Kit.UnitSprite. Near and far limbs
 * share one method and differ only in the shade and the name suffix passed in.
 */
using System.Numerics;
using Zibor.Engine.Content;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The hero's pieces, each its own sprite pivoted at its joint so the clips can swing it: a big
/// head in a red felt cap with a tassel, a turquoise tunic with gold trim and an orange sash, baggy
/// blue trousers and yellow pointed slippers. He faces left. Painted in world units, y down from
/// the joint, at <see cref="Ppu"/>; the far limbs are a shade darker so the near ones read on top.
/// </summary>
internal static class HeroParts
{
    /// <summary>
    /// Each painting method hands this to both Kit.Units and Kit.UnitSprite. The two calls must
    /// agree, or the drawing and the sprite made from it would be at different scales.
    /// </summary>
    public const float Ppu = 200f;
    /// <summary>
    /// Main outline width in world units. Smaller details take a fraction of it, such as 0.8 for
    /// the sash (0.016) and 0.6 for the tassel (0.012), so changing it rescales those outlines
    /// together.
    /// </summary>
    private const float Line = 0.02f;

    /// <summary>
    /// Outlines, highlights and far-limb tones are mostly derived from these base colours through
    /// Kit, so one edit here carries through. Static initialisers run in textual order: keep the
    /// colours above the Made fields, whose painters read them.
    /// </summary>
    private static readonly Color Skin = Kit.Hex("#E7A878");
    private static readonly Color Shirt = Kit.Hex("#1FB3A6");
    private static readonly Color Trim = Kit.Hex("#F6C544");
    private static readonly Color Sash = Kit.Hex("#F28A30");
    private static readonly Color Trousers = Kit.Hex("#3A4FA8");
    private static readonly Color Slipper = Kit.Hex("#F6C233");
    private static readonly Color Cap = Kit.Hex("#DA3338");
    private static readonly Color Hair = Kit.Hex("#3A2418");
    private static readonly Color Eye = Kit.Hex("#2A1A24");

    private static readonly Made<Sprite> TorsoArt = MadeContent.Art("heroTorso", Torso);
    /// <summary>
    /// The array order must match the Face enum, because HeadSprite indexes it by the enum's
    /// number: Face.Cheer is 2 and so picks the third sprite. A new face needs an entry in both
    /// places, at the same position.
    /// </summary>
    private static readonly Made<Sprite[]> HeadArt = MadeContent.ArtSet("heroHeads", () => [Head(Face.Happy), Head(Face.Blink), Head(Face.Cheer), Head(Face.Dizzy)]);
    /// <summary>
    /// The number goes through Kit.Shade to set the limb's tone, and the string only ends the
    /// sprite's name, giving "hero.upperarm.near".
    /// </summary>
    private static readonly Made<Sprite> UpperArmNear = MadeContent.Art("heroUpperArmNear", () => UpperArm(1f, "near"));
    private static readonly Made<Sprite> UpperArmFar = MadeContent.Art("heroUpperArmFar", () => UpperArm(0.8f, "far"));
    private static readonly Made<Sprite> ForearmNear = MadeContent.Art("heroForearmNear", () => Forearm(1f, "near"));
    private static readonly Made<Sprite> ForearmFar = MadeContent.Art("heroForearmFar", () => Forearm(0.8f, "far"));
    private static readonly Made<Sprite> ThighNear = MadeContent.Art("heroThighNear", () => Thigh(1f, "near"));
    /// <summary>
    /// The far leg pieces use 0.78 where the far arm pieces use 0.8. Thigh and shin must share a
    /// value, or the trousers would change tone at the knee.
    /// </summary>
    private static readonly Made<Sprite> ThighFar = MadeContent.Art("heroThighFar", () => Thigh(0.78f, "far"));
    private static readonly Made<Sprite> ShinNear = MadeContent.Art("heroShinNear", () => Shin(1f, "near"));
    private static readonly Made<Sprite> ShinFar = MadeContent.Art("heroShinFar", () => Shin(0.78f, "far"));
    private static readonly Made<Sprite> DizzyArt = MadeContent.Art("heroDizzy", DizzyStars);

    /// <summary>The head's faces, in the order of the head's sprite frames.</summary>
    public enum Face
    {
        /// <summary>
        /// The implicit values 0 to 3 are used as array indexes, so reordering the members without
        /// reordering HeadArt would show the wrong faces.
        /// </summary>
        Happy,
        Blink,
        Cheer,
        Dizzy,
    }

    public static Sprite TorsoSprite => TorsoArt.Value;

    /// <summary>
    /// A value cast from outside the enum's range would fail here with an index error.
    /// </summary>
    public static Sprite HeadSprite(Face face) => HeadArt.Value[(int)face];

    /// <summary>
    /// The same array HeadSprite reads, so frame i is the face whose number is i.
    /// </summary>
    public static IReadOnlyList<Sprite> HeadFrames => HeadArt.Value;

    public static Sprite UpperArmSprite(bool near) => (near ? UpperArmNear : UpperArmFar).Value;

    public static Sprite ForearmSprite(bool near) => (near ? ForearmNear : ForearmFar).Value;

    public static Sprite ThighSprite(bool near) => (near ? ThighNear : ThighFar).Value;

    public static Sprite ShinSprite(bool near) => (near ? ShinNear : ShinFar).Value;

    public static Sprite DizzySprite => DizzyArt.Value;

    public static void PaintAll() => Preparation.MakeAll(All());

    /// <summary>
    /// PaintAll sees only what is listed here, so a new Made field must be added by hand. HeadArt
    /// is one entry although it holds four sprites.
    /// </summary>
    public static IReadOnlyList<IMade> All() =>
        [TorsoArt, HeadArt, UpperArmNear, UpperArmFar, ForearmNear, ForearmFar, ThighNear, ThighFar, ShinNear, ShinFar, DizzyArt];

    /// <summary>
    /// The joint is low on the body: the box reaches 0.49 above it and only 0.11 below, so the
    /// torso leans from the hips.
    /// </summary>
    private static Sprite Torso()
    {
        // The box has to contain the outlines as well as the shapes. The shirt's top edge is at
        // -0.45 and half its outline adds 0.01, which stays within -0.49.
        const float left = -0.24f, top = -0.49f, right = 0.24f, bottom = 0.11f;
        var p = Kit.Units(left, top, right, bottom, Ppu);

        // A tunic with a little belly forward (to the left), a V of gold trim and buttons down the front.
        var shirt = new VectorPath().MoveTo(-0.17f, 0.07f)
            .CubicTo(-0.215f, -0.06f, -0.2f, -0.26f, -0.165f, -0.36f)
            .CubicTo(-0.15f, -0.42f, -0.1f, -0.45f, -0.05f, -0.45f)
            .LineTo(0.06f, -0.45f)
            .CubicTo(0.13f, -0.45f, 0.17f, -0.4f, 0.17f, -0.32f)
            .CubicTo(0.175f, -0.2f, 0.16f, -0.05f, 0.155f, 0.07f)
            .CubicTo(0.05f, 0.1f, -0.08f, 0.1f, -0.17f, 0.07f).Close();
        // The box figures follow the path's own extent, -0.2 to 0.17 across and -0.45 to 0.1 down,
        // so reshaping the shirt means adjusting them too.
        Kit.Outlined(p, shirt, Kit.LitBox(Shirt, -0.2f, -0.45f, 0.37f, 0.55f, 1.25f, 0.78f), Kit.Ink(Shirt), Line);
        // Both trim strokes meet at (-0.115, -0.33) to form the V. This one runs on down to -0.04,
        // just past the sash's top edge at -0.05, so the sash painted later hides its end.
        p.StrokePath(new VectorPath().MoveTo(-0.05f, -0.44f).LineTo(-0.115f, -0.33f).QuadraticTo(-0.15f, -0.2f, -0.15f, -0.04f), 0.026f, Trim);
        p.StrokePath(new VectorPath().MoveTo(0.05f, -0.44f).QuadraticTo(-0.02f, -0.36f, -0.115f, -0.33f), 0.02f, Trim);
        foreach (var y in new[] { -0.26f, -0.18f, -0.1f })
        {
            p.FillCircle(-0.125f, y, 0.014f, Kit.Shade(Trim, 0.75f));
        }

        // Embroidery: a little star on the chest.
        p.FillPolygon(Kit.StarPoints(0.02f, -0.27f, 0.045f, 0.02f, 8), Kit.Shade(Trim, 1.1f).WithAlpha(0.9f));

        // The sash, knotted at the back.
        var sash = new VectorPath().MoveTo(-0.2f, -0.05f).LineTo(0.165f, -0.05f).LineTo(0.16f, 0.03f).LineTo(-0.19f, 0.03f).Close();
        Kit.Outlined(p, sash, Kit.Lit(Sash, -0.05f, 0.03f, 1.2f, 0.85f), Kit.Ink(Sash), Line * 0.8f);
        p.StrokeLine(-0.19f, -0.01f, 0.16f, -0.01f, 0.01f, Kit.Shade(Sash, 1.35f));
        // The knot starts inside the sash's right end and is painted over it, which hides the
        // join. Right is the back, since he faces left.
        var knot = new VectorPath().MoveTo(0.14f, -0.03f).QuadraticTo(0.24f, 0.02f, 0.21f, 0.1f).LineTo(0.16f, 0.09f).QuadraticTo(0.18f, 0.03f, 0.12f, 0f).Close();
        Kit.Outlined(p, knot, Kit.Lit(Sash, -0.03f, 0.1f), Kit.Ink(Sash), Line * 0.8f);

        // Light on the upper left of the chest.
        Kit.Gloss(p, -0.1f, -0.36f, 0.06f, 0.04f, 0.3f);
        return Kit.UnitSprite(p, "hero.body", left, top, Ppu);
    }

    /// <summary>
    /// Only the Features call and the sprite's name depend on the face. The box and all else are
    /// the same for each, so swapping frames does not shift the head.
    /// </summary>
    private static Sprite Head(Face face)
    {
        const float left = -0.36f, top = -0.78f, right = 0.36f, bottom = 0.06f;
        var p = Kit.Units(left, top, right, bottom, Ppu);
        var ink = Kit.Ink(Skin);

        // Neck, the hair at the back, the round face.
        p.FillRoundedRect(-0.065f, -0.1f, 0.12f, 0.15f, 0.03f, Kit.Shade(Skin, 0.8f));
        // This hair goes down before the face, which covers its inner edge. The second hair shape
        // comes after the face and overlaps it.
        var hair = new VectorPath().MoveTo(-0.06f, -0.5f).CubicTo(0.14f, -0.52f, 0.3f, -0.38f, 0.25f, -0.16f)
            .QuadraticTo(0.2f, -0.08f, 0.13f, -0.1f).QuadraticTo(0.05f, -0.3f, -0.06f, -0.42f).Close();
        Kit.Outlined(p, hair, Hair, Kit.Shade(Hair, 0.6f), Line);
        var head = new VectorPath().AddEllipse(-0.03f, -0.3f, 0.28f, 0.27f);
        Kit.Outlined(p, head, Kit.Ball(Skin, -0.03f, -0.3f, 0.28f, 1.18f, 0.85f), ink, Line);

        // Hair over the back of the head and a tuft on the forehead, under the cap.
        var back = new VectorPath().MoveTo(0.0f, -0.52f).CubicTo(0.16f, -0.52f, 0.27f, -0.4f, 0.245f, -0.2f)
            .QuadraticTo(0.16f, -0.26f, 0.1f, -0.38f).QuadraticTo(0.02f, -0.44f, -0.06f, -0.44f).Close();
        Kit.Outlined(p, back, Kit.Lit(Hair, -0.52f, -0.2f, 1.4f, 0.9f), Kit.Shade(Hair, 0.6f), Line * 0.8f);
        var tuft = new VectorPath().MoveTo(-0.26f, -0.44f).QuadraticTo(-0.2f, -0.5f, -0.06f, -0.5f).LineTo(-0.08f, -0.42f)
            .QuadraticTo(-0.12f, -0.37f, -0.16f, -0.42f).QuadraticTo(-0.2f, -0.37f, -0.26f, -0.44f).Close();
        Kit.Outlined(p, tuft, Hair, Kit.Shade(Hair, 0.6f), Line * 0.8f);

        // The ear, on the back of the head.
        Kit.Outlined(p, new VectorPath().AddEllipse(0.08f, -0.28f, 0.05f, 0.065f), Kit.Shade(Skin, 0.95f), ink, Line * 0.8f);
        p.StrokePath(new VectorPath().Arc(0.085f, -0.28f, 0.022f, 0.035f, 200f, 200f), 0.012f, Kit.Shade(Skin, 0.7f));

        // The nose, a button forward on the face, and rosy cheeks.
        Kit.Outlined(p, new VectorPath().AddEllipse(-0.292f, -0.262f, 0.034f, 0.03f), Kit.Ball(Skin, -0.292f, -0.262f, 0.034f, 1.2f, 0.85f), ink, Line * 0.7f);
        p.FillEllipse(-0.16f, -0.19f, 0.05f, 0.03f, Kit.Hex("#FF7A6A").WithAlpha(0.45f));
        // Features come before the cap, so the cap lies over anything that reaches up to its brim,
        // as it does over the tops of the hair shapes.
        Features(p, face);

        // The cap: a red felt cylinder, tipped back a little, with its black tassel.
        p.PushTransform();
        // The cap, cord and tassel are written upright and turned together by 9 degrees about a
        // point near the brim. The push and pop keep that turn away from the rest of the head.
        p.RotateAbout(9f, 0f, -0.48f);
        var cap = new VectorPath().MoveTo(-0.245f, -0.46f).LineTo(-0.215f, -0.66f)
            .CubicTo(-0.14f, -0.7f, 0.14f, -0.7f, 0.215f, -0.66f)
            .LineTo(0.245f, -0.46f)
            .CubicTo(0.14f, -0.41f, -0.14f, -0.41f, -0.245f, -0.46f).Close();
        Kit.Outlined(p, cap, Kit.LitBox(Cap, -0.25f, -0.7f, 0.5f, 0.3f, 1.3f, 0.75f), Kit.Ink(Cap), Line);
        p.FillPath(new VectorPath().AddEllipse(0f, -0.665f, 0.21f, 0.035f), Kit.Shade(Cap, 1.2f));
        p.StrokePath(new VectorPath().MoveTo(-0.238f, -0.48f).CubicTo(-0.14f, -0.44f, 0.14f, -0.44f, 0.238f, -0.48f), 0.014f, Kit.Shade(Cap, 0.75f));
        Kit.Gloss(p, -0.14f, -0.6f, 0.04f, 0.06f, 0.35f);
        var cord = new VectorPath().MoveTo(0f, -0.67f).QuadraticTo(0.2f, -0.7f, 0.27f, -0.58f);
        p.StrokePath(cord, 0.018f, Kit.Hex("#1A1420"));
        var tassel = new VectorPath().MoveTo(0.255f, -0.6f).LineTo(0.3f, -0.46f).QuadraticTo(0.27f, -0.43f, 0.24f, -0.46f).Close();
        Kit.Outlined(p, tassel, Kit.Hex("#2A2230"), Kit.Hex("#120C18"), Line * 0.6f);
        p.PopTransform();

        // The invariant lower-casing keeps the name the same under any system culture, for example
        // "hero.head.happy".
        return Kit.UnitSprite(p, "hero.head." + face.ToString().ToLowerInvariant(), left, top, Ppu);
    }

    /// <summary>
    /// Draws the parts that differ between faces. Each case centres its eyes on x = -0.215 and x =
    /// -0.085, so they stay in place when the frame changes; keep that when adding a face.
    /// </summary>
    private static void Features(Painter p, Face face)
    {
        var brow = Kit.Shade(Hair, 0.9f);
        switch (face)
        {
            case Face.Happy:
                EyeAt(p, -0.215f, -0.31f, 0.034f, 0.05f);
                EyeAt(p, -0.085f, -0.31f, 0.04f, 0.056f);
                Smile(p, false);
                break;
            case Face.Blink:
                // With y pointing down, the control point at -0.285 is below the ends at -0.305,
                // so the closed lid sags, to -0.295 at its middle.
                p.StrokePath(new VectorPath().MoveTo(-0.245f, -0.305f).QuadraticTo(-0.215f, -0.285f, -0.185f, -0.305f), 0.016f, Eye);
                p.StrokePath(new VectorPath().MoveTo(-0.12f, -0.305f).QuadraticTo(-0.085f, -0.283f, -0.05f, -0.305f), 0.016f, Eye);
                Smile(p, false);
                break;
            case Face.Cheer:
                // Here the control point is above the ends, so the eye arches upwards: from -0.3
                // to -0.3225 at its middle.
                p.StrokePath(new VectorPath().MoveTo(-0.245f, -0.3f).QuadraticTo(-0.215f, -0.345f, -0.185f, -0.3f), 0.018f, Eye);
                p.StrokePath(new VectorPath().MoveTo(-0.12f, -0.3f).QuadraticTo(-0.085f, -0.35f, -0.05f, -0.3f), 0.018f, Eye);
                Smile(p, true);
                break;
            // Handles Dizzy, and would also catch any new face that has no case of its own; that
            // face would get crossed eyes together with the brows below.
            default:
                foreach (var (x, r) in new[] { (-0.215f, 0.028f), (-0.085f, 0.034f) })
                {
                    // Two diagonals make a cross of half-width r about the eye's centre. For the
                    // left eye they span -0.243 to -0.187 across and -0.338 to -0.282 down.
                    p.StrokeLine(x - r, -0.31f - r, x + r, -0.31f + r, 0.016f, Eye);
                    p.StrokeLine(x - r, -0.31f + r, x + r, -0.31f - r, 0.016f, Eye);
                }

                // The control points lie first above and then below the line y = -0.18, which
                // gives the mouth its wave.
                p.StrokePath(new VectorPath().MoveTo(-0.22f, -0.18f).QuadraticTo(-0.195f, -0.2f, -0.17f, -0.18f).QuadraticTo(-0.145f, -0.16f, -0.12f, -0.18f), 0.014f, Kit.Hex("#8A3030"));
                break;
        }

        // The other faces share one pair of brows; the crossed eyes go without.
        if (face != Face.Dizzy)
        {
            p.StrokePath(new VectorPath().MoveTo(-0.25f, -0.375f).QuadraticTo(-0.22f, -0.39f, -0.19f, -0.38f), 0.014f, brow);
            p.StrokePath(new VectorPath().MoveTo(-0.125f, -0.385f).QuadraticTo(-0.085f, -0.4f, -0.045f, -0.385f), 0.014f, brow);
        }
    }

    /// <summary>
    /// Both glints are placed and sized from the radii, so they scale with the eye. Their own radii
    /// come from rx alone, which keeps them round in an oval eye: rx 0.04 gives a large glint of
    /// radius 0.0168.
    /// </summary>
    private static void EyeAt(Painter p, float x, float y, float rx, float ry)
    {
        p.FillEllipse(x, y, rx, ry, Eye);
        p.FillCircle(x - (rx * 0.3f), y - (ry * 0.35f), rx * 0.42f, Color.White);
        p.FillCircle(x + (rx * 0.3f), y + (ry * 0.4f), rx * 0.18f, Color.White.WithAlpha(0.8f));
    }

    private static void Smile(Painter p, bool open)
    {
        var mouth = Kit.Hex("#8A3030");
        if (!open)
        {
            // The control point is below both ends, so the closed mouth curves up at its corners.
            p.StrokePath(new VectorPath().MoveTo(-0.225f, -0.2f).QuadraticTo(-0.175f, -0.15f, -0.12f, -0.195f), 0.016f, mouth);
            return;
        }

        var shape = new VectorPath().MoveTo(-0.235f, -0.205f).QuadraticTo(-0.175f, -0.2f, -0.11f, -0.21f).QuadraticTo(-0.13f, -0.13f, -0.18f, -0.135f).QuadraticTo(-0.225f, -0.14f, -0.235f, -0.205f).Close();
        Kit.Outlined(p, shape, Kit.Hex("#7A2030"), mouth, 0.01f);
        // The tongue is painted last, low in the open mouth, so that it shows over the dark fill.
        p.FillEllipse(-0.17f, -0.155f, 0.03f, 0.017f, Kit.Hex("#FF8080"));
    }

    private static Sprite UpperArm(float shade, string which)
    {
        const float left = -0.09f, top = -0.09f, right = 0.09f, bottom = 0.22f;
        var p = Kit.Units(left, top, right, bottom, Ppu);
        // Shading comes first, so the fill and the outline derived from this colour both follow
        // the limb's tone.
        var cloth = Kit.Shade(Shirt, shade);
        // The corner radius is half the width of 0.124, so both ends are half circles. The upper
        // one is centred at y = -0.003, almost on the joint, so the shoulder keeps its round shape
        // as the arm swings.
        var sleeve = new VectorPath().AddRoundedRect(-0.062f, -0.065f, 0.124f, 0.25f, 0.062f);
        Kit.Outlined(p, sleeve, Kit.LitBox(cloth, -0.06f, -0.06f, 0.12f, 0.24f, 1.2f, 0.8f), Kit.Ink(cloth), Line);
        return Kit.UnitSprite(p, "hero.upperarm." + which, left, top, Ppu);
    }

    private static Sprite Forearm(float shade, string which)
    {
        const float left = -0.1f, top = -0.07f, right = 0.09f, bottom = 0.24f;
        var p = Kit.Units(left, top, right, bottom, Ppu);
        var cloth = Kit.Shade(Shirt, shade);
        var skin = Kit.Shade(Skin, shade);

        // The hand first, the sleeve over its wrist, the gold cuff.
        Kit.Outlined(p, new VectorPath().AddCircle(-0.04f, 0.135f, 0.024f), skin, Kit.Ink(skin), Line * 0.8f);
        // The hand spans 0.104 to 0.212 down the arm and the sleeve ends at 0.12, so they overlap
        // by 0.016 and no gap shows at the wrist.
        Kit.Outlined(p, new VectorPath().AddCircle(0f, 0.158f, 0.054f), Kit.Ball(skin, 0f, 0.158f, 0.054f, 1.2f, 0.85f), Kit.Ink(skin), Line);
        var sleeve = new VectorPath().AddRoundedRect(-0.052f, -0.05f, 0.104f, 0.17f, 0.05f);
        Kit.Outlined(p, sleeve, Kit.LitBox(cloth, -0.05f, -0.05f, 0.1f, 0.16f, 1.2f, 0.8f), Kit.Ink(cloth), Line);
        var trim = Kit.Shade(Trim, shade);
        Kit.Outlined(p, new VectorPath().AddRoundedRect(-0.058f, 0.085f, 0.116f, 0.035f, 0.015f), trim, Kit.Ink(trim), Line * 0.7f);
        return Kit.UnitSprite(p, "hero.forearm." + which, left, top, Ppu);
    }

    private static Sprite Thigh(float shade, string which)
    {
        const float left = -0.12f, top = -0.1f, right = 0.12f, bottom = 0.32f;
        var p = Kit.Units(left, top, right, bottom, Ppu);
        var cloth = Kit.Shade(Trousers, shade);

        // Baggy trousers: full at the hip, gathering towards the knee.
        var leg = new VectorPath().MoveTo(-0.085f, -0.04f)
            .CubicTo(-0.1f, 0.08f, -0.09f, 0.2f, -0.068f, 0.27f)
            .QuadraticTo(0f, 0.31f, 0.068f, 0.27f)
            .CubicTo(0.09f, 0.2f, 0.1f, 0.08f, 0.085f, -0.04f)
            .QuadraticTo(0f, -0.09f, -0.085f, -0.04f).Close();
        Kit.Outlined(p, leg, Kit.LitBox(cloth, -0.09f, -0.06f, 0.18f, 0.34f, 1.25f, 0.8f), Kit.Ink(cloth), Line);
        p.StrokePath(new VectorPath().MoveTo(-0.04f, 0.05f).QuadraticTo(-0.05f, 0.14f, -0.03f, 0.22f), 0.012f, Kit.Shade(cloth, 0.75f));
        return Kit.UnitSprite(p, "hero.thigh." + which, left, top, Ppu);
    }

    private static Sprite Shin(float shade, string which)
    {
        // The box reaches further left than right because the slipper's toe extends to x = -0.165.
        const float left = -0.18f, top = -0.08f, right = 0.1f, bottom = 0.31f;
        var p = Kit.Units(left, top, right, bottom, Ppu);
        var cloth = Kit.Shade(Trousers, shade);
        var skin = Kit.Shade(Skin, shade);
        var shoe = Kit.Shade(Slipper, shade);

        // Trouser leg gathered into a cuff, a glimpse of ankle, and a pointed slipper with its toe turned up.
        p.FillRoundedRect(-0.035f, 0.17f, 0.07f, 0.07f, 0.02f, skin);
        var leg = new VectorPath().MoveTo(-0.068f, -0.05f).CubicTo(-0.075f, 0.06f, -0.06f, 0.14f, -0.05f, 0.19f)
            .LineTo(0.05f, 0.19f).CubicTo(0.06f, 0.14f, 0.075f, 0.06f, 0.068f, -0.05f).Close();
        Kit.Outlined(p, leg, Kit.LitBox(cloth, -0.07f, -0.05f, 0.14f, 0.24f, 1.25f, 0.8f), Kit.Ink(cloth), Line);
        var cuff = Kit.Shade(Trim, shade);
        Kit.Outlined(p, new VectorPath().AddRoundedRect(-0.058f, 0.175f, 0.116f, 0.035f, 0.015f), cuff, Kit.Ink(cuff), Line * 0.7f);
        // The toe's tip is at y = 0.235 while the sole is near 0.286; with y down, that lifts the
        // toe by about 0.05.
        var slipper = new VectorPath().MoveTo(-0.165f, 0.235f)
            .QuadraticTo(-0.1f, 0.228f, -0.04f, 0.222f)
            .LineTo(0.055f, 0.225f)
            .QuadraticTo(0.075f, 0.25f, 0.065f, 0.284f)
            .LineTo(-0.1f, 0.286f)
            .QuadraticTo(-0.15f, 0.28f, -0.165f, 0.235f).Close();
        Kit.Outlined(p, slipper, Kit.LitBox(shoe, -0.16f, 0.22f, 0.23f, 0.07f, 1.25f, 0.8f), Kit.Ink(shoe), Line);
        p.StrokeLine(-0.12f, 0.245f, 0.0f, 0.24f, 0.012f, Kit.Shade(shoe, 1.35f));
        return Kit.UnitSprite(p, "hero.shin." + which, left, top, Ppu);
    }

    /// <summary>
    /// The pivot is the middle of the ring, so the sprite is placed by its centre.
    /// </summary>
    private static Sprite DizzyStars()
    {
        const float left = -0.26f, top = -0.12f, right = 0.26f, bottom = 0.12f;
        var p = Kit.Units(left, top, right, bottom, Ppu);
        p.StrokePath(new VectorPath().AddEllipse(0, 0, 0.2f, 0.055f), 0.01f, Color.White.WithAlpha(0.6f));
        // The star at 80 degrees is at the front of the ring and comes last, so it would be
        // painted over the others.
        foreach (var a in new[] { 200f, 320f, 80f })
        {
            // The sine gives both height and size, so lower stars look nearer. At 80 degrees it is
            // about 0.985, giving y = 0.054 and s = 0.057; at 320 degrees it is about -0.643,
            // giving y = -0.035 and s = 0.037. The front star thus reaches to about 0.111, close
            // to the box's bottom at 0.12.
            var rad = a * MathF.PI / 180f;
            var x = MathF.Cos(rad) * 0.2f;
            var y = MathF.Sin(rad) * 0.055f;
            var s = 0.045f + (MathF.Sin(rad) * 0.012f);
            var star = Kit.StarPoints(x, y, s, s * 0.45f, 5);
            p.FillPolygon(star, Kit.Hex("#FFD23A"));
            p.StrokePolyline(star, 0.01f, Kit.Hex("#B8780E"), closed: true);
        }

        return Kit.UnitSprite(p, "hero.dizzy", left, top, Ppu);
    }
}
