/*
 * Supplies the recorders that other tests use to see the order of a frame. Probe writes component
 * callbacks, the physics world and renderer write theirs, and when all are given the same list its
 * order shows how the phases interleave.
 */
using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;

namespace Zibor.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Set this in the AddComponent callback: Awake writes here, and until then entries go to a
    /// list of the probe's own.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public bool WithRoutine { get; set; }

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{Label}.Start");
        if (WithRoutine)
        {
            // The routine runs up to its first yield inside this call, so "routine0" directly
            // follows "Start".
            StartCoroutine(Routine());
        }
    }

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    public void Named() => Journal.Add($"{Label}.Named");

    private IEnumerator Routine()
    {
        Journal.Add($"{Label}.routine0");
        // Never ends by itself; it alternates a next-frame wait with an end-of-frame wait, so the
        // two resume points can be told apart.
        while (true)
        {
            yield return null;
            Journal.Add($"{Label}.routine");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add($"{Label}.endOfFrame");
        }
    }
}

internal sealed class JournalWorld(List<string> journal) : IFixedStepWorld
{
    public void Step(float fixedDeltaTime) => journal.Add("physics.Step");

    public void DeliverContacts() => journal.Add("physics.Contacts");
}

internal sealed class JournalRenderer(List<string> journal) : IFrameRenderer
{
    public void DrawFrame(GameRuntime runtime) => journal.Add("draw");
}
