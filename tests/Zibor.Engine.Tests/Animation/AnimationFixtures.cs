/*
 * Holds the helpers that the animation tests share: a three-object rig, a component that records
 * clip events, hooks that journal or throw, and a component that receives sprite frames. Rig puts
 * the recorder on its root object, and Animate adds the animator to that same object, so events
 * reach the recorder and bone paths such as "Body/Head" start below the root.
 */
using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;

namespace Zibor.Engine.Tests.Animation;

/// <summary>Receives clip events, noting the frame each arrives on.</summary>
internal sealed class EventRecorder : Component
{
    public List<(string Operation, int Frame)> Calls { get; } = [];

    /// <summary>
    /// Runs inside the event call, after it is recorded, so a test can switch state while the
    /// animator is still sending events.
    /// </summary>
    public Action? OnStep { get; set; }

    public int Count(string operation) => Calls.Count(c => c.Operation == operation);

    public int[] FramesOf(string operation) => [.. Calls.Where(c => c.Operation == operation).Select(c => c.Frame)];

    /// <summary>
    /// Clip events find Step and Land by method name, so renaming either one breaks the clips that
    /// name it in AddEvent.
    /// </summary>
    public void Step()
    {
        Calls.Add((nameof(Step), Time.FrameCount));
        OnStep?.Invoke();
    }

    public void Land() => Calls.Add((nameof(Land), Time.FrameCount));
}

/// <summary>Journals its callbacks with the state the animator reports at that moment.</summary>
internal sealed class JournalHook(List<string> journal, string label) : StateHook
{
    public int Updates { get; private set; }

    /// <summary>
    /// Hooks can share one journal, which then shows the order of calls across states; the suffix
    /// shows which state was current during the call.
    /// </summary>
    public override void OnStateEnter(Animator animator) => journal.Add($"{label}.enter@{animator.CurrentStateName}");

    public override void OnStateUpdate(Animator animator) => Updates++;

    public override void OnStateExit(Animator animator) => journal.Add($"{label}.exit@{animator.CurrentStateName}");
}

internal sealed class ThrowingHook : StateHook
{
    public override void OnStateEnter(Animator animator) => throw new InvalidOperationException("sound player missing");
}

internal sealed class FrameTarget : Component, ISpriteFrameTarget
{
    /// <summary>
    /// Starts at -1, the value the animator is also expected to write back when no clip sets a
    /// frame.
    /// </summary>
    public int SpriteFrame { get; set; } = -1;
}

/// <summary>A hero with a body and a head, each away from the origin so rest offsets show.</summary>
internal sealed class Rig
{
    public static readonly Vector3 BodyRest = new(0.2f, 1f, 0f);
    public static readonly Vector3 HeadRest = new(0f, 0.5f, 0f);
    public const float HeadRestRotation = 10f;

    public Rig()
    {
        Root = new GameObject("Hero");
        Recorder = Root.AddComponent<EventRecorder>();
        var body = new GameObject("Body");
        body.Transform.SetParent(Root.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = BodyRest;
        var head = new GameObject("Head");
        head.Transform.SetParent(body.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = HeadRest;
        head.Transform.LocalRotation = HeadRestRotation;
        // With a rest scale of 2, a clip scale of 0.5 shows as 1, which tells multiplying the rest
        // scale apart from replacing it.
        head.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Body = body.Transform;
        Head = head.Transform;
    }

    public GameObject Root { get; }

    public Transform Body { get; }

    public Transform Head { get; }

    public EventRecorder Recorder { get; }

    public Animator Animate(AnimatorController controller) => Root.AddComponent<Animator>(a => a.Controller = controller);
}
