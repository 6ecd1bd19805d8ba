using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// Plays a level through the touch screen as a careful player would: a quick tap when a dish stands
/// just ahead at the hero's level, a downward swipe held while a hanging one passes over him, and a
/// tap for a pickup hanging out of reach when no dish needs the jump. Every food item and pickup
/// (hidden ones too) gets a probe that notes what the hero did with it.
/// </summary>
internal sealed class Autopilot
{
    private const float JumpAt = 2.6f;
    private const float SlideAt = 3.0f;
    private const float PickupJumpAt = 1.6f;
    private readonly HeadlessHost _host;
    private readonly List<(float S, float Bottom, bool Hanging, FoodProbe Probe)> _food = [];
    private readonly List<(float S, float Bottom, PickupProbe Probe)> _pickups = [];
    private bool _tapping;
    private float _slideUntil = float.NaN;
    private bool _swipeMoved;

    public Autopilot(HeadlessHost host)
    {
        _host = host;
        foreach (var item in GameObject.FindObjectsOfType<FoodScript>(includeInactive: true))
        {
            var go = item.GameObject;
            var at = go.Transform.Position;
            if (item is ItemScript pickup)
            {
                _pickups.Add((-at.X, at.Y, go.AddComponent<PickupProbe>(p => p.Type = pickup.itemType)));
                continue;
            }

            var hanging = go.Transform.Parent?.GameObject.Name == "HangingFood";
            _food.Add((-at.X, at.Y, hanging, go.AddComponent<FoodProbe>()));
        }

        _food.Sort((a, b) => a.S.CompareTo(b.S));
    }

    public int FoodCount => _food.Count;

    public int Jumps { get; private set; }

    public int Slides { get; private set; }

    /// <summary>The food items whose body the hero has touched, by course position.</summary>
    public IEnumerable<float> Touched => _food.Where(f => f.Probe.Touched).Select(f => f.S);

    /// <summary>The food items whose passing area the hero has crossed.</summary>
    public int Passed => _food.Count(f => f.Probe.Passed);

    /// <summary>The pickups of a kind collected so far.</summary>
    public int Collected(ItemCounter.Type type) => _pickups.Count(p => p.Probe.Type == type && p.Probe.Collected);

    public int PickupCount(ItemCounter.Type type) => _pickups.Count(p => p.Probe.Type == type);

    public void Step()
    {
        var hero = PlatformerCharacter2D.instance!;
        var s = -hero.Transform.Position.X;
        var feet = hero.Transform.Position.Y - 0.8f;
        var input = _host.Input;
        if (!float.IsNaN(_slideUntil))
        {
            if (!_swipeMoved)
            {
                input.MoveTouch(0, RunFixture.Middle - new System.Numerics.Vector2(0, 120));
                _swipeMoved = true;
            }
            else if (s > _slideUntil)
            {
                input.EndTouch(0);
                _slideUntil = float.NaN;
            }
        }
        else if (_tapping)
        {
            input.EndTouch(0);
            _tapping = false;
        }
        else if (hero.m_Grounded && !FoodAhead(s, feet) && PickupOutOfReach(s, feet))
        {
            Tap();
        }

        _host.Step();
    }

    /// <summary>Acts for the nearest dish ahead that needs it; true when a dish is close enough that the jump or slide is kept for it.</summary>
    private bool FoodAhead(float s, float feet)
    {
        var input = _host.Input;
        foreach (var f in _food)
        {
            var d = f.S - s;
            if (d < 0.5f || d > 4f)
            {
                continue;
            }

            var above = f.Bottom - feet;
            if (f.Hanging && above is > 0.6f and < 1.7f)
            {
                if (d <= SlideAt)
                {
                    var last = _food.Where(g => g.Hanging && g.S - f.S < 6f && g.S >= f.S).Max(g => g.S);
                    _slideUntil = last + 1.3f;
                    _swipeMoved = false;
                    input.BeginTouch(0, RunFixture.Middle);
                    Slides++;
                }

                return true;
            }

            if (!f.Hanging && MathF.Abs(above) < 0.4f)
            {
                if (d <= JumpAt)
                {
                    Tap();
                }

                return true;
            }
        }

        return false;
    }

    private bool PickupOutOfReach(float s, float feet) =>
        _pickups.Any(p => !p.Probe.Collected && p.Bottom - feet is > 1.4f and < 3f && p.S - s is > 0.5f and <= PickupJumpAt);

    private void Tap()
    {
        _host.Input.BeginTouch(0, RunFixture.Middle);
        _tapping = true;
        Jumps++;
    }

    internal sealed class FoodProbe : Component, ICollisionListener2D, ITriggerListener2D
    {
        public bool Touched { get; private set; }

        public bool Passed { get; private set; }

        public void OnCollisionEnter2D(Collision2D collision) => Touched |= collision.Collider.CompareTag("Player");

        public void OnTriggerEnter2D(Collider2D other) => Passed |= other.CompareTag("Player");
    }

    /// <summary>Notes a pickup that was shown and then put away while its group still stands: the hero took it.</summary>
    internal sealed class PickupProbe : Component
    {
        public ItemCounter.Type Type { get; set; }

        public bool Shown { get; private set; }

        public bool Collected { get; private set; }

        protected override void OnEnable() => Shown = true;

        protected override void OnDisable() => Collected |= Shown && !GameObject.ActiveSelf && GameObject.Transform.Parent?.GameObject.ActiveSelf == true;
    }
}
