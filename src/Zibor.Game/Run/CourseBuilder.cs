using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Run;

/// <summary>The pictures a course is built with; a missing one leaves its piece without a picture.</summary>
public sealed record CourseArt(
    IReadOnlyList<Sprite> Foods,
    Sprite? Platform = null,
    Sprite? Spring = null,
    Sprite? MoneyBag = null,
    Sprite? Basket = null,
    Sprite? StarPickup = null);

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
                    AddItems(root, piece, art.MoneyBag, "MoneyBag");
                    break;
                case CoursePieceKind.Basket:
                    AddItems(root, piece, art.Basket, "Basket");
                    break;
                default:
                    AddItems(root, piece, art.StarPickup, "StarPickup");
                    break;
            }
        }

        return root;
    }

    /// <summary>A row of food items in one container; each item is tagged "Food" with a trigger the size of its picture.</summary>
    private static void AddFood(GameObject root, CoursePiece piece, CourseArt art, ref int counter)
    {
        var group = Child(root, piece.Hanging ? "HangingFood" : "Food", new Vector3(-piece.X, piece.Y, 0f));
        for (var i = 0; i < piece.Count; i++)
        {
            var sprite = GameController.instance?.GetNextFoodSprite()
                ?? (art.Foods.Count > 0 ? art.Foods[counter % art.Foods.Count] : null);
            counter++;
            var item = Child(group, "FoodItem", new Vector3(-i * ItemSpacing, 0f, 0f));
            item.Tag = "Food";
            item.Layer = RunLayers.Food;
            AddPicture(item, sprite, SortingFood);
            item.AddComponent<BoxCollider2D>(b =>
            {
                b.IsTrigger = true;
                b.Size = new Vector2(FoodSize * 0.85f, FoodSize);
                b.Offset = new Vector2(0f, FoodSize * 0.5f);
            });
        }
    }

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

    private static void AddItems(GameObject root, CoursePiece piece, Sprite? sprite, string name)
    {
        var group = Child(root, name + "s", new Vector3(-piece.X, piece.Y, 0f));
        for (var i = 0; i < piece.Count; i++)
        {
            var item = Child(group, name, new Vector3(-i * 1.0f, 0f, 0f));
            item.Tag = "Food";
            item.Layer = RunLayers.Food;
            AddPicture(item, sprite, SortingFood);
            var size = sprite is null ? 0.7f : MathF.Max(sprite.WorldWidth, sprite.WorldHeight);
            item.AddComponent<CircleCollider2D>(c =>
            {
                c.IsTrigger = true;
                c.Radius = size * 0.5f;
                c.Offset = new Vector2(0f, size * 0.5f);
            });
        }
    }

    /// <summary>A picture whose bottom-centre sits on the object's origin, whatever the sprite's own pivot.</summary>
    private static void AddPicture(GameObject owner, Sprite? sprite, int order)
    {
        if (sprite is null)
        {
            return;
        }

        var picture = Child(owner, "Picture", new Vector3((sprite.PivotX - 0.5f) * sprite.WorldWidth, sprite.PivotY * sprite.WorldHeight, 0f));
        picture.AddComponent<SpriteRenderer>(r =>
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
