using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// Plays a level through the touch screen as a careful player would: a quick tap when a dish stands
/// just ahead at the hero's level, a downward swipe held while a hanging one passes over him.
/// Every food item gets a probe that notes the hero touching it.
/// </summary>
internal sealed class Autopilot
{
    private const float JumpAt = 2.6f;
    private const float SlideAt = 3.0f;
    private readonly HeadlessHost _host;
    private readonly List<(float S, float Bottom, bool Hanging, FoodProbe Probe)> _food = [];
    private bool _tapping;
    private float _slideUntil = float.NaN;
    private bool _swipeMoved;

    public Autopilot(HeadlessHost host)
    {
        _host = host;
        foreach (var c in GameObject.FindObjectsOfType<Collider2D>())
        {
            var go = c.GameObject;
            if (go.Name != "FoodItem")
            {
                continue;
            }

            var hanging = go.Transform.Parent?.GameObject.Name == "HangingFood";
            _food.Add((-go.Transform.Position.X, go.Transform.Position.Y, hanging, go.AddComponent<FoodProbe>()));
        }

        _food.Sort((a, b) => a.S.CompareTo(b.S));
    }

    public int FoodCount => _food.Count;

    public int Jumps { get; private set; }

    public int Slides { get; private set; }

    /// <summary>The food items the hero has touched, by course position.</summary>
    public IEnumerable<float> Touched => _food.Where(f => f.Probe.Touched).Select(f => f.S);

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
        else if (hero.m_Grounded)
        {
            foreach (var f in _food)
            {
                var d = f.S - s;
                if (d < 0.5f || d > 4f)
                {
                    continue;
                }

                var above = f.Bottom - feet;
                if (f.Hanging && above is > 0.6f and < 1.7f && d <= SlideAt)
                {
                    var last = _food.Where(g => g.Hanging && g.S - f.S < 6f && g.S >= f.S).Max(g => g.S);
                    _slideUntil = last + 1.3f;
                    _swipeMoved = false;
                    input.BeginTouch(0, RunFixture.Middle);
                    Slides++;
                    break;
                }

                if (!f.Hanging && MathF.Abs(above) < 0.4f && d <= JumpAt)
                {
                    input.BeginTouch(0, RunFixture.Middle);
                    _tapping = true;
                    Jumps++;
                    break;
                }
            }
        }

        _host.Step();
    }

    internal sealed class FoodProbe : Component
    {
        public bool Touched { get; private set; }

        protected override void OnTriggerEnter2D(Collider2D other) => Touched |= other.CompareTag("Player");
    }
}
