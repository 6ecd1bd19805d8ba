using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Run;

/// <summary>What hanging dishes hang from.</summary>
public enum HangingSupport
{
    /// <summary>Nothing drawn (tests, bare courses).</summary>
    None,

    /// <summary>A wire of small lanterns strung between two poles.</summary>
    LanternWire,

    /// <summary>A striped market awning on two poles.</summary>
    Awning,
}

/// <summary>The pictures a course is built with; a missing one leaves its piece without a picture.</summary>
public sealed record CourseArt(
    IReadOnlyList<Sprite> Foods,
    Sprite? Platform = null,
    Sprite? Spring = null,
    Sprite? MoneyBag = null,
    Sprite? Basket = null,
    Sprite? StarPickup = null,
    HangingSupport Hanging = HangingSupport.None);

/// <summary>
/// Turns course data into objects. A section's root carries <see cref="FoodPartSections"/> with its
/// begin marker at the origin and its end marker <c>length</c> units further in the running
/// direction (towards decreasing x); pieces sit between, heights measured from the walking surface.
/// </summary>
public static class CourseBuilder
{
    /// <summary>Height of a hanging food item's bottom above the ground: a standing hero hits it, a sliding one passes under.</summary>
    public const float HangingFoodHeight = 1.0f;

    /// <summary>Distance between the items of a row.</summary>
    public const float ItemSpacing = 0.9f;

    public const float FoodSize = 0.8f;

    /// <summary>How much larger than its painted size a dish is drawn (and its body with it): big enough to read at a glance.</summary>
    public const float FoodScale = 1.25f;

    /// <summary>Height of the line hanging dishes hang from (a wire's ends, an awning's top).</summary>
    public const float SupportHeight = 3.4f;

    /// <summary>Width of a food item's body.</summary>
    public const float FoodWidth = FoodSize * 0.85f;

    /// <summary>
    /// Mass of a food item: light enough that the small push of a hit throws it up and ahead at
    /// about 6 to 7 units a second.
    /// </summary>
    public const float FoodMass = 0.003f;

    /// <summary>How hard a knocked food item falls: it lands about half a second after the push, close behind the hero, in view.</summary>
    public const float KnockedGravityScale = 3f;

    /// <summary>How far above a standing dish's base its passing area begins: above a running hero's head (1.6), below a jumping one's.</summary>
    public const float PassOverHeight = 1.65f;

    public const float PassOverAreaHeight = 3f;

    /// <summary>How high above the ground the passing area under a hanging dish reaches: a sliding hero is below it.</summary>
    public const float PassUnderHeight = 0.6f;

    /// <summary>How far before its items a container's area begins: they appear just beyond the left edge of the view.</summary>
    public const float AheadDistance = 16f;
    public const float PlatformThickness = 0.5f;

    /// <summary>How far above a platform's top its trigger area begins: a hero whose head reaches it has his feet above the top.</summary>
    public const float PlatformTriggerGap = 1.65f;

    public const int SortingGround = 0;
    public const int SortingProps = 10;
    public const int SortingFood = 50;

    public static Template SectionTemplate(CourseSection section, CourseArt art) =>
        new(section.Name, () => BuildSection(section, art));

    public static GameObject BuildSection(CourseSection section, CourseArt art)
    {
        var root = new GameObject("Section " + section.Name);
        var begin = Child(root, "BeginSection", Vector3.Zero);
        var end = Child(root, "EndSection", new Vector3(-section.Length, 0f, 0f));
        root.AddComponent<FoodPartSections>(s =>
        {
            s.BeginSection = begin.Transform;
            s.EndSection = end.Transform;
        });

        var foodCounter = 0;
        foreach (var piece in section.Pieces)
        {
            switch (piece.Kind)
            {
                case CoursePieceKind.Food:
                    AddFood(root, piece, art, ref foodCounter);
                    break;
                case CoursePieceKind.Platform:
                    AddPlatform(root, piece, art.Platform);
                    break;
                case CoursePieceKind.Spring:
                    AddSpring(root, piece, art.Spring);
                    break;
                case CoursePieceKind.Bag:
                    AddItems(root, piece, art.MoneyBag, "MoneyBag", ItemCounter.Type.bags);
                    break;
                case CoursePieceKind.Basket:
                    AddItems(root, piece, art.Basket, "Basket", ItemCounter.Type.sukhra);
                    break;
                default:
                    AddItems(root, piece, art.StarPickup, "StarPickup", ItemCounter.Type.star);
                    break;
            }
        }

        return root;
    }

    /// <summary>
    /// A row of food items in one container (hidden until the hero enters the container's area
    /// ahead of them). Each item, tagged "Food", has a solid body the size of its picture (touching
    /// it is a hit) and a trigger area the hero passes through when he clears it: above a standing
    /// dish, out of reach of a hero running on, and under the back of a hanging one. Its picture
    /// comes from the controller's list when the container starts; the art's list stands in until then.
    /// </summary>
    private static void AddFood(GameObject root, CoursePiece piece, CourseArt art, ref int counter)
    {
        var group = Child(root, piece.Hanging ? "HangingFood" : "Food", new Vector3(-piece.X, piece.Y, 0f));
        AddAheadArea(group);
        group.AddComponent<FoodScriptContainer>();
        for (var i = 0; i < piece.Count; i++)
        {
            var sprite = art.Foods.Count > 0 ? art.Foods[counter % art.Foods.Count] : null;
            counter++;
            var item = Child(group, "FoodItem", new Vector3(-i * ItemSpacing, 0f, 0f));
            item.Tag = "Food";
            item.Layer = RunLayers.Food;
            var picture = AddPicture(item, sprite, SortingFood, always: true)!;
            picture.Transform.LocalPosition *= FoodScale;
            picture.Transform.LocalScale = new Vector3(FoodScale, FoodScale, 1f);
            item.AddComponent<Rigidbody2D>(rb =>
            {
                rb.BodyType = RigidbodyType2D.Kinematic;
                rb.Mass = FoodMass;
                rb.GravityScale = KnockedGravityScale;
            });
            var solid = new List<BoxCollider2D>(FoodShape.Bands);
            for (var b = 0; b < FoodShape.Bands; b++)
            {
                solid.Add(item.AddComponent<BoxCollider2D>());
            }

            FoodScript.FitBody(solid, sprite, FoodScale);
            if (piece.Hanging && art.Hanging != HangingSupport.None)
            {
                AddCord(item, piece, art.Hanging, i);
            }

            item.AddComponent<BoxCollider2D>(b =>
            {
                b.IsTrigger = true;
                if (piece.Hanging)
                {
                    // From the ground up to a sliding hero's height, behind the dish's middle: a hero
                    // running into the dish has hit it before he could reach this.
                    var height = MathF.Max(0.1f, MathF.Min(PassUnderHeight, piece.Y - 0.1f));
                    b.Size = new Vector2(FoodWidth * 0.45f, height);
                    b.Offset = new Vector2(-FoodWidth * 0.275f, -piece.Y + (height * 0.5f));
                }
                else
                {
                    b.Size = new Vector2(FoodWidth, PassOverAreaHeight);
                    b.Offset = new Vector2(0f, PassOverHeight + (PassOverAreaHeight * 0.5f));
                }
            });
            item.AddComponent<FoodScript>(f =>
            {
                f.sprRenderer.Add(picture);
                f.solid = solid;
                f.pictureScale = FoodScale;
            });
        }

        if (piece.Hanging && art.Hanging != HangingSupport.None)
        {
            AddSupport(group, piece, art.Hanging);
        }
    }

    /// <summary>The group's span along the run, in its own x: from before its first dish to beyond its last.</summary>
    private static (float Near, float Far) Span(CoursePiece piece) => (0.9f, -((piece.Count - 1) * ItemSpacing) - 0.9f);

    /// <summary>
    /// What a hanging group hangs from, and its shadow on the street: two poles on the street and a
    /// lantern wire or an awning between them, so the dishes read as hung up high — duck under them.
    /// </summary>
    private static void AddSupport(GameObject group, CoursePiece piece, HangingSupport support)
    {
        var (near, far) = Span(piece);
        var street = -piece.Y;
        var line = SupportHeight - piece.Y;
        var width = near - far;
        foreach (var x in new[] { near, far })
        {
            var pole = Child(group, "Pole", new Vector3(x, street, 0f));
            pole.Transform.LocalScale = new Vector3(1f, (SupportHeight + 0.15f) / Content.Art.HazardArt.Pole.WorldHeight, 1f);
            pole.AddComponent<SpriteRenderer>(r => { r.Sprite = Content.Art.HazardArt.Pole; r.SortingOrder = SortingProps; });
        }

        var top = support == HangingSupport.Awning ? Content.Art.HazardArt.MarketAwning : Content.Art.HazardArt.LanternWire;
        var across = Child(group, support == HangingSupport.Awning ? "Awning" : "Wire", new Vector3((near + far) * 0.5f, line, 0f));
        across.Transform.LocalScale = new Vector3(width / top.WorldWidth, 1f, 1f);
        across.AddComponent<SpriteRenderer>(r => { r.Sprite = top; r.SortingOrder = SortingProps + 1; });

        var shadow = Child(group, "StreetShadow", new Vector3((near + far) * 0.5f, street + 0.04f, 0f));
        var shadowArt = Content.Art.HazardArt.StreetShadow;
        shadow.Transform.LocalScale = new Vector3((width - 1f) / shadowArt.WorldWidth, 1f, 1f);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = shadowArt; r.SortingOrder = SortingProps + 2; });
    }

    /// <summary>The cord from a hanging dish's top up to the wire (which sags in its middle) or the awning's edge.</summary>
    private static void AddCord(GameObject item, CoursePiece piece, HangingSupport support, int index)
    {
        var (near, far) = Span(piece);
        var x = -index * ItemSpacing;
        var t = (near - x) / (near - far);
        var hangFrom = support == HangingSupport.Awning
            ? SupportHeight - 0.55f
            : SupportHeight - (0.33f * 4f * t * (1f - t)) - 0.03f;
        var length = hangFrom - piece.Y - 0.1f;
        if (length <= 0.05f)
        {
            return;
        }

        var cordArt = Content.Art.HazardArt.HangingCord;
        var cord = Child(item, "Cord", new Vector3(0f, length + 0.1f, 0f));
        cord.Transform.LocalScale = new Vector3(1f, length / cordArt.WorldHeight, 1f);
        cord.AddComponent<SpriteRenderer>(r => { r.Sprite = cordArt; r.SortingOrder = SortingFood - 1; });
    }

    /// <summary>The trigger area of a container: from its items to <see cref="AheadDistance"/> before them, high above and below.</summary>
    private static void AddAheadArea(GameObject group) =>
        group.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(AheadDistance, 24f);
            b.Offset = new Vector2(AheadDistance * 0.5f, 4f);
        });

    /// <summary>
    /// A platform with its walking surface at the piece's height. Its collider starts off and a
    /// trigger area high above it turns it on: the hero jumps up through it and lands on it.
    /// </summary>
    private static void AddPlatform(GameObject root, CoursePiece piece, Sprite? sprite)
    {
        var width = piece.Width;
        var platform = Child(root, "Platform", new Vector3(-(piece.X + (width * 0.5f)), piece.Y - (PlatformThickness * 0.5f), 0f));
        platform.Tag = "Ground";
        platform.Layer = RunLayers.Ground;
        if (sprite is not null)
        {
            var picture = Child(platform, "Picture", Vector3.Zero);
            picture.Transform.LocalScale = new Vector3(width / sprite.WorldWidth, PlatformThickness / sprite.WorldHeight, 1f);
            picture.Transform.LocalPosition = new Vector3((sprite.PivotX - 0.5f) * width, (sprite.PivotY - 0.5f) * PlatformThickness, 0f);
            picture.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingOrder = SortingProps;
            });
        }

        var solid = platform.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(width, PlatformThickness);
            b.Friction = 0f;
            b.Enabled = false;
        });

        var areaHeight = 2.4f;
        var area = Child(platform, "JumpArea", new Vector3(0f, (PlatformThickness * 0.5f) + PlatformTriggerGap + (areaHeight * 0.5f), 0f));
        area.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(width, areaHeight);
        });
        area.AddComponent<OnJumpedPlatform>(o => o.bxs.Add(solid));
    }

    private static void AddSpring(GameObject root, CoursePiece piece, Sprite? sprite)
    {
        var spring = Child(root, "Spring", new Vector3(-piece.X, 0f, 0f));
        spring.Tag = "Ground";
        spring.Layer = RunLayers.Ground;
        AddPicture(spring, sprite, SortingProps);
        spring.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(0.9f, 0.4f);
            b.Offset = new Vector2(0f, 0.2f);
            b.Friction = 0f;
        });
        spring.AddComponent<RessortPlatform>(r => r.forceToApply = piece.Force);
    }

    /// <summary>A row of pickups in one container, hidden until the hero enters its area; each has a trigger only, so touching it is never a hit.</summary>
    private static void AddItems(GameObject root, CoursePiece piece, Sprite? sprite, string name, ItemCounter.Type type)
    {
        var group = Child(root, name + "s", new Vector3(-piece.X, piece.Y, 0f));
        AddAheadArea(group);
        group.AddComponent<ItemContainer>();
        for (var i = 0; i < piece.Count; i++)
        {
            var item = Child(group, name, new Vector3(-i * 1.0f, 0f, 0f));
            item.Tag = "Food";
            item.Layer = RunLayers.Food;
            var picture = AddPicture(item, sprite, SortingFood);
            var size = sprite is null ? 0.7f : MathF.Max(sprite.WorldWidth, sprite.WorldHeight);
            item.AddComponent<CircleCollider2D>(c =>
            {
                c.IsTrigger = true;
                c.Radius = size * 0.5f;
                c.Offset = new Vector2(0f, size * 0.5f);
            });
            item.AddComponent<ItemScript>(s =>
            {
                s.itemType = type;
                if (picture is not null)
                {
                    s.sprRenderer.Add(picture);
                }
            });
        }
    }

    /// <summary>
    /// A picture whose bottom-centre sits on the object's origin, whatever the sprite's own pivot.
    /// Without a sprite there is no picture, unless <paramref name="always"/> asks for an empty one to be given a sprite later.
    /// </summary>
    private static SpriteRenderer? AddPicture(GameObject owner, Sprite? sprite, int order, bool always = false)
    {
        if (sprite is null && !always)
        {
            return null;
        }

        var offset = sprite is null
            ? Vector3.Zero
            : new Vector3((sprite.PivotX - 0.5f) * sprite.WorldWidth, sprite.PivotY * sprite.WorldHeight, 0f);
        var picture = Child(owner, "Picture", offset);
        return picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
