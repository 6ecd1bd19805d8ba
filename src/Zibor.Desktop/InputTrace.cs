using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Game.Run;

namespace Zibor.Desktop;

/// <summary>
/// With --trace-input: logs, with the frame number and the wall-clock time in Unix milliseconds, every press
/// the game saw (pointer, each action) and every time the hero left the ground, so the time from a
/// key or click to the jump can be read off a real window's log.
/// </summary>
internal sealed class InputTrace(RaylibInput devices)
{
    private bool _rising;
    private int _recovered;

    public void AfterFrame(GameRuntime runtime)
    {
        var input = runtime.Input;
        var frame = runtime.Clock.FrameCount;
        var ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (devices.ClicksRecovered != _recovered)
        {
            Log.Info($"trace: frame {frame} at {ms} clicks recovered {devices.ClicksRecovered - _recovered}");
            _recovered = devices.ClicksRecovered;
        }

        if (input.PointerPressedThisFrame)
        {
            Log.Info($"trace: frame {frame} at {ms} pointer press");
        }

        if (input.PointerReleasedThisFrame)
        {
            Log.Info($"trace: frame {frame} at {ms} pointer release");
        }

        foreach (var action in input.Actions.All)
        {
            if (action.Pressed)
            {
                Log.Info($"trace: frame {frame} at {ms} action {action.Name} x{action.Presses}");
            }
        }

        var hero = PlatformerCharacter2D.instance;
        var rising = hero is { IsDestroyed: false, m_Body: { } body } && body.Velocity.Y > 1f;
        if (rising && !_rising)
        {
            Log.Info($"trace: frame {frame} at {ms} takeoff");
        }

        _rising = rising;
    }
}
