using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Tweens;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

/// <summary>
/// A food item: its solid body is the obstacle (a touch is a hit, handled by its container) and
/// its trigger area is the reward (the hero passing through it scores). Knocked away by a hit, it
/// vanishes with a burst on the next ground it meets.
/// </summary>
public class FoodScript : Component, ICollisionListener2D, ITriggerListener2D
{
    /// <summary>The renderers that show the item's picture.</summary>
    public List<SpriteRenderer> sprRenderer = [];

    /// <summary>The item's container, set when the container starts.</summary>
    public FoodScriptContainer? fsc;

    public Rigidbody2D? rb;

    /// <summary>The item has been knocked away and vanishes on touching the ground.</summary>
    public bool forceApplyed;

    // The hero has several colliders; passing scores once, however many of them cross the area.
    private bool _passed;

    private readonly Action _markKnocked;
    private Component? _knockOwner;

    public FoodScript() => _markKnocked = MarkKnocked;

    /// <summary>The solid body's boxes, refitted to each new picture.</summary>
    public List<BoxCollider2D> solid = [];

    /// <summary>How much larger than painted the picture is drawn.</summary>
    public float pictureScale = 1f;

    public void SetSprTo(Sprite? spr)
    {
        foreach (var r in sprRenderer)
        {
            if (r is not null)
            {
                r.Sprite = spr;
            }
        }

        if (solid.Count > 0 && spr is not null)
        {
            FitBody(solid, spr, pictureScale);
        }
    }

    /// <summary>
    /// Gives a dish's solid body the boxes that lie inside its drawn picture (the picture's base at
    /// the object's origin); boxes the shape does not need are turned off.
    /// </summary>
    public static void FitBody(IReadOnlyList<BoxCollider2D> boxes, Sprite? picture, float scale)
    {
        var shape = FoodShape.Of(picture).Scaled(picture is null ? 1f : scale);
        for (var i = 0; i < boxes.Count; i++)
        {
            var on = i < shape.Boxes.Count;
            if (on)
            {
                boxes[i].Size = shape.Boxes[i].Size;
                boxes[i].Offset = shape.Boxes[i].Offset;
            }

            boxes[i].Enabled = on;
        }
    }

    /// <summary>
    /// After <paramref name="nSeconde"/> seconds the item counts as knocked away: a wait of
    /// <paramref name="owner"/>'s, dropped when its object goes away (as a routine of it would end),
    /// and made of nothing new, so a hit mid-level costs no memory.
    /// </summary>
    public void SwitchForceApplyed(Component owner, float nSeconde)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _knockOwner = owner;
        Tween.DelayedCall(owner.GameObject, nSeconde, _markKnocked);
    }

    private void MarkKnocked()
    {
        if (_knockOwner is { IsDestroyed: false } owner && owner.GameObject.ActiveInHierarchy)
        {
            forceApplyed = true;
        }
    }

    /// <summary>The body the knock pushes; found lazily so an item shown before the run starts still has it.</summary>
    public Rigidbody2D? Body => rb ??= GetComponent<Rigidbody2D>();

    protected override void Start() => rb ??= GetComponent<Rigidbody2D>();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Collider.CompareTag("Player"))
        {
            fsc?.KillOrChillPlayer();
        }
        else if (forceApplyed && collision.Collider.CompareTag("Ground"))
        {
            GameController.instance?.InstantiateFoodParticle(Transform.Position);
            SoundManager.PlaySFXFoodFall();
            Destroy(GameObject);
        }
    }

    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (_passed || !other.CompareTag("Player"))
        {
            return;
        }

        _passed = true;
        if (GameController.instance is { } controller)
        {
            ScoreLevel.instance?.IncreaseScore(controller.scoreItemFood);
        }
    }
}

/// <summary>Moving food: drifts 1 unit per second towards increasing x, against the hero's run, while the run is on.</summary>
public class MoveFoodRB : Component
{
    public Rigidbody2D? rb;

    protected override void Start() => rb = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (!GameController.startedPlaying || rb is null)
        {
            return;
        }

        rb.MovePosition(rb.Position + new Vector2(Time.DeltaTime, 0f));
    }
}
