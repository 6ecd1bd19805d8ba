using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// Plays a level with the keys as a person does: it knows what is coming (it sees the course), but
/// it needs a reaction time after each jump or slide before it can act again, and each press lands
/// a little early or late (a timing spread). A jump is aimed to be highest over the middle of a row of
/// dishes; a slide starts just before a hanging group and lets go just after it.
/// </summary>
internal sealed class HumanBot
{
    private const float Lookahead = 12f;

    // How far before a row's middle the jump is pressed, and before a hanging group the slide, at 10
    // units a second (scaled with the speed): the timings a practised player keeps.
    private const float JumpAim = 3.5f;
    private const float SlideAim = 3.5f;

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly float _reaction;
    private readonly float _spread;
    private readonly List<Obstacle> _obstacles = [];
    private int _next;
    private double _pressAt = double.NaN;
    private double _releaseAt = double.NaN;
    private double _freeAt;
    private bool _sliding;
    private bool _wasGrounded = true;

    public HumanBot(HeadlessHost host, Random random, float reaction = 0.25f, float spread = 0.05f)
    {
        _host = host;
        _random = random;
        _reaction = reaction;
        _spread = spread;
        var groups = new Dictionary<GameObject, Obstacle>();
        foreach (var item in GameObject.FindObjectsOfType<FoodScript>(includeInactive: true))
        {
            if (item is ItemScript || item.GameObject.Transform.Parent?.GameObject is not { } group)
            {
                continue;
            }

            var s = -item.Transform.Position.X;
            var probe = item.GameObject.AddComponent<Autopilot.FoodProbe>();
            if (!groups.TryGetValue(group, out var o))
            {
                o = new Obstacle(group.Name == "HangingFood", item.Transform.Position.Y);
                groups[group] = o;
                _obstacles.Add(o);
            }

            o.Add(s, probe);
        }

        _obstacles.Sort((a, b) => a.Start.CompareTo(b.Start));
    }

    /// <summary>The groups of dishes at the hero's level on the street (those on ledges are out of his way).</summary>
    public int Obstacles => _obstacles.Count;

    public int Hits => _obstacles.Count(o => o.Hit);

    public void Step()
    {
        var hero = PlatformerCharacter2D.instance!;
        var now = _host.Runtime.Clock.Time;
        var s = -hero.Transform.Position.X;
        var speed = hero.m_MaxSpeed;

        // Back on his feet: the next action may come after a reaction time.
        if (hero.m_Grounded && !_wasGrounded)
        {
            _freeAt = now + _reaction;
        }

        _wasGrounded = hero.m_Grounded;

        if (!double.IsNaN(_pressAt) && now >= _pressAt)
        {
            _pressAt = double.NaN;
            var o = _obstacles[_next - 1];
            if (o.Hanging)
            {
                _host.Input.HoldKey(Key.Down);
                _sliding = true;
                _releaseAt = now + ((o.End + 1.2f - s) / speed) + Noise();
            }
            else
            {
                _host.Input.TapKey(Key.Space);
                _freeAt = double.PositiveInfinity; // until he lands
                _wasGrounded = false;
            }
        }

        if (_sliding && now >= _releaseAt)
        {
            _host.Input.ReleaseKey(Key.Down);
            _sliding = false;
            _freeAt = now + _reaction;
        }

        // In the air after a jump he cannot plan the next move yet: he looks again once he has landed.
        if (double.IsNaN(_pressAt) && !_sliding && !double.IsPositiveInfinity(_freeAt) && _next < _obstacles.Count)
        {
            var o = _obstacles[_next];
            if (o.End < s)
            {
                _next++;
            }
            else if (o.Start - s < Lookahead && o.OnStreet)
            {
                // Aim: the jump's top over the row's middle; the slide down just before the group.
                var aimDistance = o.Hanging ? (o.Start - s) - (SlideAim * speed / 10f) : (o.Middle - s) - (JumpAim * speed / 10f);
                var ideal = now + (aimDistance / speed) + Noise();
                _pressAt = Math.Max(ideal, Math.Max(now, _freeAt));
                _next++;
            }
            else if (!o.OnStreet)
            {
                _next++;
            }
        }

        _host.Step();
    }

    private double Noise()
    {
        // Box–Muller: a normal spread around the intended moment.
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return _spread * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    private sealed class Obstacle(bool hanging, float y)
    {
        private readonly List<Autopilot.FoodProbe> _probes = [];

        public bool Hanging { get; } = hanging;

        /// <summary>Dishes on the street (standing at the ground, or hanging over it), not on a ledge.</summary>
        public bool OnStreet { get; } = hanging || y < Scenes.LevelParts.GroundTop + 0.3f;

        public float Start { get; private set; } = float.MaxValue;

        public float End { get; private set; } = float.MinValue;

        public float Middle => (Start + End) / 2f;


        public bool Hit => _probes.Any(p => p.Touched);

        public void Add(float s, Autopilot.FoodProbe probe)
        {
            Start = Math.Min(Start, s);
            End = Math.Max(End, s);
            _probes.Add(probe);
        }
    }
}
