/*
 * Covers the life of game objects and components: building, showing and hiding, searching,
 * destroying and placing them in a tree. Each test has its own headless host, and objects created
 * without naming a scene land in that host's active one. Callbacks are recorded through probes
 * that share a journal, and steps of the host let starts, updates and queued destruction happen.
 * Small private components and a physics world that destroys an object mid-step supply the special
 * cases.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;

namespace Zibor.Engine.Tests.Core;

public sealed class ObjectModelTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Showing_and_hiding_a_tree_allocates_nothing()
    {
        // A pickup's hide and a dish's reveal, every few frames of a level.
        var root = new GameObject("root");
        for (var i = 0; i < 3; i++)
        {
            new GameObject("child").Transform.SetParent(root.Transform, worldPositionStays: false);
        }

        // One component below the root gives each switch something to enable and disable.
        root.Transform.GetChild(0).GameObject.AddComponent<Quiet>();
        _host.Step();
        // One full cycle before the measurement lets first-use allocations happen outside the
        // count.
        root.SetActive(false);
        root.SetActive(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(root.GetComponentInChildren<Quiet>());
    }

    [Fact]
    public void Awake_in_a_batch_sees_the_builders_fields_and_every_sibling()
    {
        Sibling? seen = null;
        int seenValue = 0;
        var template = new Template("pair", () =>
        {
            var go = new GameObject("pair");
            // Value is set after AddComponent returns, and the sibling is added later still. Had
            // Awake run inside AddComponent, it would have seen 0 and null; it waits until the
            // builder has returned the whole object.
            go.AddComponent<Looker>(l => l.OnAwake = self => { seen = self.GetComponent<Sibling>(); seenValue = self.Value; }).Value = 7;
            go.AddComponent<Sibling>();
            return go;
        });

        var made = GameObject.Instantiate(template, new Vector3(3, 4, 0));
        Assert.NotNull(seen);
        Assert.Equal(7, seenValue);
        // The position passed to Instantiate ends up on the object that the builder returned.
        Assert.Equal(new Vector3(3, 4, 0), made.Transform.Position);
    }

    [Fact]
    public void Activation_drives_enable_and_disable_down_the_tree_and_start_runs_once()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "c"; });
        _host.Step();

        parent.SetActive(false);
        // Hiding the parent hides the child in effect but leaves the child's own flag set, so
        // showing the parent brings it back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame spent hidden adds nothing to the journal: no update callback reaches the child.
        _host.Step();
        parent.SetActive(true);
        _host.Step();

        // After being shown again the child gets OnEnable and its updates, but no second Awake or
        // Start.
        Assert.Equal(
            ["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate"],
            _journal);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_sleeps_until_it_is_shown()
    {
        var go = new GameObject("hidden");
        go.SetActive(false);
        go.AddComponent<Probe>(p => p.Journal = _journal);
        _host.Step();
        // Not even Awake has run, so code outside must not rely on an inactive component having
        // prepared itself.
        Assert.Empty(_journal);

        go.SetActive(true);
        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], _journal);
    }

    [Fact]
    public void Destroy_waits_for_the_safe_point_and_takes_the_children()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "parent"; });
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "child"; });
        _host.Step();
        _journal.Clear();

        // Replacing the physics world puts the Destroy call in the middle of the frame, after both
        // fixed updates.
        _host.Runtime.Physics = new DestroyDuringStep(parent);
        _host.Step();
        // Both objects still get their fixed update, which comes before the physics step that
        // destroys them.
        Assert.Equal(["parent.FixedUpdate", "child.FixedUpdate"], _journal[..2]);
        _journal.RemoveRange(0, 2);

        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // No Update entry appears, so the safe point lies after the contacts and before Update.
        // The child goes first, and each object is disabled before it is destroyed.
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], _journal);
        Assert.Null(GameObject.Find("parent"));
    }

    [Fact]
    public void Delayed_destroy_happens_after_its_time()
    {
        var go = new GameObject("burst");
        GameObject.Destroy(go, 0.5f);
        // The two runs add up to 0.45 s and 0.55 s, one on each side of the 0.5 s delay.
        _host.RunFor(0.45f);
        Assert.False(go.IsDestroyed);
        _host.RunFor(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Finding_by_type_skips_inactive_objects_unless_asked()
    {
        var go = new GameObject("menu");
        go.AddComponent<Sibling>();
        go.SetActive(false);

        Assert.Null(GameObject.FindObjectOfType<Sibling>());
        Assert.NotNull(GameObject.FindObjectOfType<Sibling>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<Sibling>(includeInactive: true));
    }

    [Fact]
    public void World_position_rotation_and_scale_compose_down_the_tree()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local offset (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2), then moved
        // by the parent's (10, 0), which gives (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);

        // Without the worldPositionStays argument, detaching keeps the world position and
        // rotation, and the child becomes a root of the scene.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);
        Assert.Contains(child, _host.ActiveScene.RootObjects);
    }

    /// <summary>
    /// The tolerance absorbs float error from the rotation, where the cosine of 90 degrees does not
    /// come out as exactly zero.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4, $"expected {expected}, got {actual}");

    /// <summary>Destroys its target from inside the physics step, then checks it is still whole until the safe point.</summary>
    private sealed class DestroyDuringStep(GameObject target) : IFixedStepWorld
    {
        public void Step(float fixedDeltaTime)
        {
            GameObject.Destroy(target);
            Assert.False(target.IsDestroyed);
        }

        /// <summary>
        /// Contacts are delivered after the step, so the target has to stay whole through this call
        /// as well.
        /// </summary>
        public void DeliverContacts() => Assert.False(target.IsDestroyed);
    }

    private sealed class Looker : Component
    {
        public int Value { get; set; }

        public Action<Looker>? OnAwake { get; set; }

        /// <summary>
        /// Lets a test see the component at the exact moment of Awake, through the delegate it
        /// installed.
        /// </summary>
        protected internal override void Awake() => OnAwake?.Invoke(this);
    }

    private sealed class Sibling : Component;

    private sealed class Quiet : Component
    {
    }
}
