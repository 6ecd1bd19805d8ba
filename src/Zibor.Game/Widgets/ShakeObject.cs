using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Tweens;

namespace Zibor.Game.Widgets;

/// <summary>Shakes its object by turning it about the axis into the screen, then puts it straight.</summary>
public class ShakeObject : Component, IShakeTarget
{
    public int RepeatTime = 3;

    public float degrees = 12f;

    /// <summary>Seconds of one shake.</summary>
    public float time = 0.15f;

    public void ShakeTarget()
    {
        Tween.Cancel(GameObject);
        Transform.LocalRotation = 0f;
        Tween.RotateAround(GameObject, Vector3.UnitZ, degrees, time).SetEase(Ease.Shake).SetRepeat(RepeatTime).SetOnComplete(OnComplete);
    }

    public void OnComplete()
    {
        Transform.LocalRotation = 0f;
        Log.Info("ONCLONFELW");
    }
}

/// <summary>
/// A lean of the camera (or any object): two turns at once, the second a little later and longer,
/// after which the object is put straight. Nothing in the game calls it; a scene may bind it.
/// </summary>
public class ExampleCameraShake : Component
{
    public int repetition = 2;

    public float force = 2f;

    public Ease leanType = Ease.Shake;

    public void OnShakeCamera()
    {
        Tween.RotateAround(GameObject, Vector3.UnitY, force, 0.2f).SetEase(leanType).SetRepeat(repetition);
        Tween.RotateAround(GameObject, Vector3.UnitX, force, 0.25f).SetEase(leanType).SetRepeat(repetition).SetDelay(0.05f)
            .SetOnComplete(() => Transform.LocalRotation = 0f);
    }
}
