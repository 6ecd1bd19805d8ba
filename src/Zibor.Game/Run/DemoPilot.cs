using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Engine.Runtime;
using Zibor.Game.Levels;

namespace Zibor.Game.Run;

/// <summary>
/// A player for demos and play-tests: it presses the keys a careful player would — Space to start
/// and to hop over a dish standing just ahead, Down held while hanging food passes overhead — on top
/// of whatever the devices report. The course is read from the scene; nothing is scripted in advance.
/// </summary>
public sealed class DemoPilot(IInputSource devices) : IInputSource
{
    private const float JumpAt = 2.6f;
    private const float SlideAt = 3.0f;
    private const float StartAfter = 1f;

    private readonly List<(float X, float Bottom, bool Hanging)> _food = [];
    private PlatformerCharacter2D? _hero;
    private double _heroSeenAt;
    private bool _tapping;
    private float _slideUntilX = float.NaN;
    private bool _courseReadInRun;

    public void Poll(RawInput raw)
    {
        devices.Poll(raw);
        var hero = PlatformerCharacter2D.instance;
        if (hero is null || hero.IsDestroyed)
        {
            return;
        }

        if (hero != _hero)
        {
            // A new level (or a reload): read its food once.
            _hero = hero;
            _heroSeenAt = GameRuntime.Current.Clock.Time;
            _tapping = false;
            _slideUntilX = float.NaN;
            _courseReadInRun = false;
        }

        if (_tapping)
        {
            _tapping = false;
            return;
        }

        var x = hero.Transform.Position.X;
        if (!float.IsNaN(_slideUntilX))
        {
            if (x > _slideUntilX)
            {
                raw.KeysHeld.Add(Key.Down);
                return;
            }

            _slideUntilX = float.NaN;
        }

        if (!_courseReadInRun && GameRuntime.Current.Clock.Time > _heroSeenAt)
        {
            // The level's sections are placed as the scene starts: read them a frame later, before
            // the run, so the run's frames are the game's own.
            _courseReadInRun = true;
            ReadCourse();
        }

        if (!GameController.startedPlaying)
        {
            if (!GameController.finishedPlaying && GameRuntime.Current.Clock.Time - _heroSeenAt > StartAfter)
            {
                Tap(raw);
            }

            return;
        }

        if (!hero.m_Grounded || hero.isPlayerDead)
        {
            return;
        }

        var feet = hero.Transform.Position.Y - 0.8f;
        foreach (var (foodX, bottom, hanging) in _food)
        {
            // The hero runs towards decreasing x: food ahead has a smaller x.
            var ahead = x - foodX;
            if (ahead is < 0.5f or > 4f)
            {
                continue;
            }

            var above = bottom - feet;
            if (hanging && above is > 0.6f and < 1.7f && ahead <= SlideAt)
            {
                var last = foodX;
                foreach (var (otherX, _, otherHanging) in _food)
                {
                    if (otherHanging && otherX < foodX && foodX - otherX < 6f)
                    {
                        last = MathF.Min(last, otherX);
                    }
                }

                _slideUntilX = last - 1.3f;
                raw.KeysHeld.Add(Key.Down);
                return;
            }

            if (!hanging && MathF.Abs(above) < 0.4f && ahead <= JumpAt)
            {
                Tap(raw);
                return;
            }
        }
    }

    private void Tap(RawInput raw)
    {
        raw.KeysHeld.Add(Key.Space);
        _tapping = true;
    }

    private void ReadCourse()
    {
        _food.Clear();
        var seen = new HashSet<GameObject>();
        foreach (var c in GameObject.FindObjectsOfType<Collider2D>(includeInactive: true))
        {
            var go = c.GameObject;
            if (go.Name != "FoodItem" || !seen.Add(go))
            {
                continue;
            }

            var hanging = go.Transform.Parent?.GameObject.Name == "HangingFood";
            _food.Add((go.Transform.Position.X, go.Transform.Position.Y, hanging));
        }
    }
}
