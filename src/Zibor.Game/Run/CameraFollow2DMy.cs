using System.Collections;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Run;

/// <summary>
/// Keeps the camera at a fixed horizontal lead from the hero; at the finish the lead grows until the
/// camera reaches the stop target, where it halts.
/// </summary>
public class CameraFollow2DMy : Component
{
    public float stepX;
    public bool stopCamera;
    public float timeDecrease;
    public Vector3 VecTarget;
    public Transform? pos;
    public float PositionToStop;
    public float t;

    private bool _secondStopAvailable = true;

    /// <summary>How many smooth stops have been started (at most two).</summary>
    public int SmoothStopsStarted { get; private set; }

    public void StopCamera()
    {
        stopCamera = true;
        var own = Transform.Position;
        VecTarget = new Vector3((pos?.Position.X ?? own.X) + PositionToStop, own.Y, own.Z);
        StartCoroutine(SmoothStop(VecTarget));
    }

    /// <summary>
    /// The critically damped spring step towards <paramref name="target"/>: the velocity is carried
    /// between calls, the move is limited to <paramref name="maxSpeed"/> × <paramref name="smoothTime"/>
    /// and it never overshoots.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var originalTo = target;

        var maxChange = maxSpeed * smoothTime;
        var length = change.Length();
        if (length > maxChange && length > 0f)
        {
            change *= maxChange / length;
        }

        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);

        // Never past the target.
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : Vector3.Zero;
        }

        return output;
    }

    protected override void Start() => Application.TargetFrameRate = 60;

    protected override void LateUpdate()
    {
        var own = Transform.Position;
        if (stopCamera)
        {
            if (VecTarget.X >= own.X)
            {
                if (_secondStopAvailable)
                {
                    _secondStopAvailable = false;
                    Log.Info($"camera: stop target reached at x {own.X:0.##}; holding");
                    StartCoroutine(SmoothStop(new Vector3(own.X - 3f, own.Y, own.Z)));
                }

                return;
            }

            stepX -= Time.DeltaTime * timeDecrease;
        }

        if (pos is not null)
        {
            Transform.Position = new Vector3(pos.Position.X + stepX, own.Y, own.Z);
        }
    }

    private IEnumerator SmoothStop(Vector3 target)
    {
        SmoothStopsStarted++;
        t = 0f;
        var velocity = Vector3.Zero;
        while (true)
        {
            Transform.Position = SmoothDamp(Transform.Position, target, ref velocity, t, 1f, Time.DeltaTime);
            yield return null;
        }
    }
}
