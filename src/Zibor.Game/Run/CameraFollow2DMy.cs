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

    // The smooth stops running (both may), each stepped once a frame from the frame after it began.
    private SmoothStopRun[] _stops = new SmoothStopRun[2];
    private int _stopCount;

    /// <summary>How many smooth stops have been started (at most two).</summary>
    public int SmoothStopsStarted { get; private set; }

    public void StopCamera()
    {
        stopCamera = true;
        var own = Transform.Position;
        VecTarget = new Vector3((pos?.Position.X ?? own.X) + PositionToStop, own.Y, own.Z);
        StartSmoothStop(VecTarget);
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

    protected override void OnDisable()
    {
        // Like the routines they once were, smooth stops end with the camera's object.
        if (!GameObject.ActiveInHierarchy)
        {
            _stopCount = 0;
        }
    }

    protected override void LateUpdate()
    {
        StepSmoothStops();
        var own = Transform.Position;
        if (stopCamera)
        {
            if (VecTarget.X >= own.X)
            {
                if (_secondStopAvailable)
                {
                    _secondStopAvailable = false;
                    Log.Info($"camera: stop target reached at x {own.X:0.##}; holding");
                    StartSmoothStop(new Vector3(own.X - 3f, own.Y, own.Z));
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

    /// <summary>
    /// A smooth stop towards <paramref name="target"/>, never ending: its first step at once (the
    /// smoothing time back to 0, no velocity yet), then one a frame before the camera's own step.
    /// </summary>
    private void StartSmoothStop(Vector3 target)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (_stopCount == _stops.Length)
        {
            Array.Resize(ref _stops, _stops.Length * 2);
        }

        SmoothStopsStarted++;
        t = 0f;
        ref var run = ref _stops[_stopCount++];
        run = new SmoothStopRun(target, Vector3.Zero, Time.FrameCount);
        Transform.Position = SmoothDamp(Transform.Position, run.Target, ref run.Velocity, t, 1f, Time.DeltaTime);
    }

    private void StepSmoothStops()
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < _stopCount; i++)
        {
            ref var run = ref _stops[i];
            if (run.Frame < frame)
            {
                Transform.Position = SmoothDamp(Transform.Position, run.Target, ref run.Velocity, t, 1f, Time.DeltaTime);
            }
        }
    }

    private struct SmoothStopRun(Vector3 target, Vector3 velocity, int frame)
    {
        public Vector3 Target = target;
        public Vector3 Velocity = velocity;
        public int Frame = frame;
    }
}
