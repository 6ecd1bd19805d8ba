using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;

namespace Zibor.Game.Run;

/// <summary>
/// Keeps the hero's body to his drawn pose in the air: in the jump pose his knees are drawn up, so
/// once he is clear of the ground his round feet are lifted to where the picture's feet are. They come
/// down again as soon as ground is near below him, before he lands, so he lands on his feet.
/// (Sliding has its own low body, switched by the character.)
/// </summary>
public class HeroPoseBody : Component
{
    /// <summary>How much higher the drawn feet are in the jump pose than standing.</summary>
    public const float TuckHeight = 0.18f;

    /// <summary>Ground this close below the feet brings them down.</summary>
    public const float GroundNear = 0.45f;

    public CircleCollider2D? feet;
    public PlatformerCharacter2D? character;

    private Vector2 _standingOffset;
    private bool _tucked;

    public bool Tucked => _tucked;

    protected override void Awake()
    {
        character ??= GetComponent<PlatformerCharacter2D>();
        if (feet is not null)
        {
            _standingOffset = feet.Offset;
        }
    }

    protected override void FixedUpdate()
    {
        if (feet is null || character is null || character.m_GroundCheck is not { } check)
        {
            return;
        }

        var at = check.Position;
        var groundBelow = Physics2D.OverlapCircle(new Vector2(at.X, at.Y - (GroundNear * 0.5f)), GroundNear * 0.5f + PlatformerCharacter2D.k_GroundedRadius, character.m_WhatIsGround, includeTriggers: false) is not null;
        var tuck = !character.m_Grounded && !groundBelow && !character.isPlayerDead;
        if (tuck == _tucked)
        {
            return;
        }

        _tucked = tuck;
        feet.Offset = tuck ? _standingOffset + new Vector2(0f, TuckHeight) : _standingOffset;
    }
}
