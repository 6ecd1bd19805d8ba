using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Game.Run;

namespace Zibor.Game.Scenes;

/// <summary>
/// The pieces of a level scene and their scene data: where the ground is, how the hero's body is
/// made and tuned, how the camera, the ground tiles and the clean-up area follow. Pictures are
/// handed in, so the pieces can be built without them.
/// </summary>
public static class LevelParts
{
    /// <summary>Height of the ground's walking surface; the camera's centre is at 0.</summary>
    public const float GroundTop = -3f;

    public const float HeroStartX = 0f;

    /// <summary>The hero's jump speed: he rises about 2.65 units (a food item is 0.8) and is in the air about 0.85 s.</summary>
    public const float JumpSpeed = 12.5f;

    public const float HeroMass = 1f;

    /// <summary>The hero falls three times as hard as loose things, so a jump is quick enough to read at running speed.</summary>
    public const float HeroGravityScale = 3f;

    public const float SlideTime = 0.9f;
    public const float TimeEnablingCollision = 0.15f;

    /// <summary>The camera sits this far from the hero in x: he runs on the right of the view, seeing what comes.</summary>
    public const float CameraLead = -4.8f;

    /// <summary>The clean-up area trails this far behind the camera's centre (larger x), well off the view.</summary>
    public const float DestroyerOffset = 40f;

    public const float GroundTileWidth = 19.2f;
    public const float GroundTileHeight = 2.4f;
    public const int GroundTileCount = 4;

    public const int HeroSortingBase = 0;

    /// <summary>The upward force of a jump, for the runtime's physics step (a force acts over one step).</summary>
    public static float JumpForce => JumpSpeed * HeroMass / GameRuntime.Current.Clock.FixedDeltaTime;

    /// <summary>
    /// The hero without pictures or animation: the lower body that is always on, the upper body
    /// (<c>topCollision</c>, off while sliding), the low slide collider, the ground and ceiling
    /// marks, and the character with its controls.
    /// </summary>
    public static GameObject CreateHero(Vector3 feet)
    {
        var hero = new GameObject("Hero") { Tag = "Player", Layer = RunLayers.Player };
        hero.Transform.Position = feet + new Vector3(0f, 0.8f, 0f);
        hero.AddComponent<Rigidbody2D>(rb =>
        {
            rb.Mass = HeroMass;
            rb.GravityScale = HeroGravityScale;
            rb.FreezeRotation = true;
        });

        // Standing he fills the box 0.8 × 1.6: this lower part (always on) and the upper one above it.
        // His feet are round: a flat bottom catches on the joints between ground tiles and stops him dead.
        // No friction, or he would cling to the side of whatever he runs into.
        hero.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(0.8f, 0.35f);
            b.Offset = new Vector2(0f, -0.275f);
            b.Friction = 0f;
        });
        var roundFeet = hero.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = 0.35f;
            c.Offset = new Vector2(0f, -0.45f);
            c.Friction = 0f;
        });
        var top = Child(hero, "TopCollision", Vector3.Zero);
        top.Tag = "Player";
        top.Layer = RunLayers.Player;
        var topCollider = top.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(0.8f, 0.9f);
            b.Offset = new Vector2(0f, 0.35f);
            b.Friction = 0f;
        });

        // Lying low he reaches forward: below y −0.1, ahead of his feet.
        var low = Child(hero, "SlidingCollision", Vector3.Zero);
        low.Tag = "Player";
        low.Layer = RunLayers.Player;
        var lowCollider = low.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = 0.35f;
            c.Offset = new Vector2(-0.35f, -0.45f);
            c.Friction = 0f;
            c.Enabled = false;
        });

        Child(hero, "GroundCheck", new Vector3(0f, -0.8f, 0f));
        Child(hero, "CeilingCheck", new Vector3(0f, 0.8f, 0f));

        var jumpForce = JumpForce;
        hero.AddComponent<PlatformerCharacter2D>(c =>
        {
            c.m_MaxSpeed = 10f;
            c.m_JumpForce = jumpForce;
            c.m_AirControl = true;
            c.m_WhatIsGround = RunLayers.GroundMask;
            c.topCollision = topCollider;
            c.slidingCollision = lowCollider;
            c.slideTime = SlideTime;
            c.timeEnablingCollision = TimeEnablingCollision;
            c.DeathVelocity = Vector2.Zero;
            c.invincible = false;
            c.multiplayer = 2f;
            c.FlashAmount = 0.75f;
        });
        hero.AddComponent<Platformer2DUserControl>(u => u.l = RunLayers.TapBlockMask);
        hero.AddComponent<HeroPoseBody>(b => b.feet = roundFeet);
        return hero;
    }

    /// <summary>The main camera following <paramref name="hero"/> with its lead, and the clean-up area trailing it.</summary>
    public static GameObject CreateCamera(Transform hero, Color background)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(hero.Position.X + CameraLead, 0f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5.4f;
            c.BackgroundColor = background;
        });
        camera.AddComponent<CameraFollow2DMy>(f =>
        {
            f.stepX = CameraLead;
            f.timeDecrease = 3f;
            f.PositionToStop = -7f;
            f.pos = hero;
        });

        // A moving body of its own, so it meets the still triggers of food (two bodies that are not
        // dynamic never meet); weightless, it only ever follows the camera.
        var destroyer = Child(camera, "Destroyer", new Vector3(DestroyerOffset, 0f, 10f));
        destroyer.AddComponent<Rigidbody2D>(rb =>
        {
            rb.GravityScale = 0f;
            rb.FreezeRotation = true;
        });
        destroyer.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(2f, 30f);
        });
        destroyer.AddComponent<Destroyer>();
        return camera;
    }

    /// <summary>Four ground tiles side by side under the start, each one's x its centre; their tops are the walking surface.</summary>
    public static GameObject CreateGround(Sprite? tile, float firstTileCenterX)
    {
        var container = new GameObject("GroundContainer");
        container.AddComponent<GroundContainer>();
        for (var i = 0; i < GroundTileCount; i++)
        {
            var t = Child(container, "Ground", new Vector3(firstTileCenterX - (i * GroundTileWidth), GroundTop, 0f));
            t.Tag = "Ground";
            t.Layer = RunLayers.Ground;
            t.AddComponent<BoxCollider2D>(b =>
            {
                b.Size = new Vector2(GroundTileWidth, GroundTileHeight);
                b.Offset = new Vector2(0f, -GroundTileHeight * 0.5f);
                b.Friction = 0f;
            });
            t.AddComponent<GroundScript>(g =>
            {
                g.step = GroundTileWidth;
                g.multiplayer = GroundTileCount;
            });
            if (tile is not null)
            {
                var picture = Child(t, "Picture", new Vector3((tile.PivotX - 0.5f) * tile.WorldWidth, (tile.PivotY - 1f) * tile.WorldHeight, 0f));
                picture.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = tile;
                    r.SortingOrder = CourseBuilder.SortingGround;
                });
            }
        }

        return container;
    }

    /// <summary>The centre of the first ground tile for a camera starting at <paramref name="cameraX"/>: the last x where the tile stays put.</summary>
    public static float FirstGroundTileX(float cameraX) => MathF.Floor(cameraX + DestroyerOffset - 10f);

    /// <summary>The empty stretch the hero starts on; its end is where the first section begins.</summary>
    public static FoodPartSections CreateStartSection(float beginX, float length)
    {
        var root = new GameObject("StartSection");
        root.Transform.Position = new Vector3(beginX, GroundTop, 0f);
        var begin = Child(root, "BeginSection", Vector3.Zero);
        var end = Child(root, "EndSection", new Vector3(-length, 0f, 0f));
        return root.AddComponent<FoodPartSections>(s =>
        {
            s.BeginSection = begin.Transform;
            s.EndSection = end.Transform;
        });
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
