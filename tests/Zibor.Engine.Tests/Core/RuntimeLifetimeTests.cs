/*
 * Checks how a game ends and how several games live in one process. Creating a host makes its
 * runtime the current one for the calling flow of execution, and tasks started from that flow see
 * the same runtime. Objects, collision layers and log lines belong to the runtime under which they
 * were made. Disposing the host destroys the objects, including ones made during that destruction,
 * and leaves no current runtime behind.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;

namespace Zibor.Engine.Tests.Core;

/// <summary>A game ends cleanly, and two games in one process (as parallel tests are) never meet.</summary>
public sealed class RuntimeLifetimeTests
{
    [Fact]
    public void Disposing_a_runtime_destroys_every_object_of_its_scenes_children_first_and_lets_go_of_it()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new BuildList().Add("level", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "root"; });
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
            var kept = new GameObject("kept");
            kept.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
            GameObject.DontDestroyOnLoad(kept);
            // This component creates another object while it is being destroyed, so one pass over
            // the objects present at the start would not be enough.
            new GameObject("registry").AddComponent<Registered>(r => r.Journal = journal);
        }));
        host.Start();
        host.Step();
        // Held separately so that the scenes can still be inspected after the host is disposed.
        var runtime = host.Runtime;
        Assert.NotNull(Registered.Instance);
        // Leaves only entries written by the disposal itself.
        journal.Clear();

        host.Dispose();

        // Every object went, the one kept across loads too, and so did what an OnDestroy left behind.
        string[] all = ["child", "kept", "left behind", "registry", "root"];
        // Names are sorted because the order between unrelated objects is not part of the test;
        // the order that matters, child before parent, is checked next.
        Assert.Equal(all, Destroyed(journal).Order(StringComparer.Ordinal));
        Assert.True(journal.IndexOf("child.OnDestroy") < journal.IndexOf("root.OnDestroy"));
        Assert.True(journal.IndexOf("root.OnDisable") < journal.IndexOf("root.OnDestroy"));
        Assert.Null(Registered.Instance);
        Assert.Empty(runtime.Scenes.Active.RootObjects);
        Assert.Empty(runtime.Scenes.Persistent.RootObjects);
        Assert.False(GameRuntime.HasCurrent);

        // A second Dispose does nothing more: the journal still holds five destroyed objects.
        host.Dispose();
        Assert.Equal(all.Length, Destroyed(journal).Count());
    }

    [Fact]
    public void Destroying_an_object_queues_it_in_its_own_game_not_the_current_one()
    {
        using var first = new HeadlessHost();
        // Belongs to the first game, as the second host does not exist yet. Creating that host
        // then makes it the current one.
        var ours = new GameObject("ours");
        using var second = new HeadlessHost();
        var theirs = new GameObject("theirs");
        Assert.Same(second.Runtime, GameRuntime.Current);

        // Called while the second game is current, yet stepping that game leaves the object alone.
        // It goes only when its own game is stepped.
        GameObject.Destroy(ours);
        second.Step();
        Assert.False(ours.IsDestroyed);
        Assert.False(theirs.IsDestroyed);

        first.Step();
        Assert.True(ours.IsDestroyed);
        Assert.Empty(first.ActiveScene.RootObjects);
        Assert.Single(second.ActiveScene.RootObjects);
    }

    [Fact]
    public async Task Games_run_side_by_side_each_with_its_own_objects_layers_and_log()
    {
        // Used twice by both games: first so that both hosts exist before any frame runs, then so
        // that neither is disposed while the other is still working.
        using var start = new Barrier(2);
        var games = Enumerable.Range(0, 2).Select(i => Task.Run(async () =>
        {
            using var host = new HeadlessHost();
            if (i == 0)
            {
                // Only game 0 switches this pair off, so game 1 must still report that the layers
                // collide.
                PhysicsLayers.SetCollision(3, 5, false);
            }

            start.SignalAndWait();
            for (var frame = 0; frame < 50; frame++)
            {
                // The reference is not kept; the constructor itself adds the object to the active
                // scene, where it is counted later.
                new GameObject($"game{i}.{frame}");
                Log.Warning($"game{i} frame {frame}");
                host.Step();
            }

            // A task the game starts still talks to it.
            var fromTask = await Task.Run(() => GameRuntime.Current);
            await Task.Run(() => Log.Warning($"game{i} from a task"));
            start.SignalAndWait();
            // The names and messages are copied into lists here, because the host is disposed as
            // soon as this lambda returns.
            return (Roots: host.ActiveScene.RootObjects.Select(g => g.Name).ToList(), Lines: host.LogSink.Entries.Select(e => e.Message).ToList(),
                Collide: PhysicsLayers.GetCollision(3, 5), SameFromTask: fromTask == host.Runtime);
        })).ToArray();
        var results = await Task.WhenAll(games);

        for (var i = 0; i < 2; i++)
        {
            var (roots, lines, collide, sameFromTask) = results[i];
            Assert.Equal(50, roots.Count);
            Assert.All(roots, name => Assert.StartsWith($"game{i}.", name, StringComparison.Ordinal));
            // Fifty lines come from the frames and one from the inner task.
            Assert.Equal(51, lines.Count);
            Assert.All(lines, line => Assert.StartsWith($"game{i} ", line, StringComparison.Ordinal));
            Assert.Equal(i != 0, collide);
            Assert.True(sameFromTask);
        }

        // This test's own flow never had a game.
        Assert.False(GameRuntime.HasCurrent);
    }

    /// <summary>
    /// Cuts the suffix off, so "child.OnDestroy" becomes "child"; other callbacks are left out.
    /// </summary>
    private static IEnumerable<string> Destroyed(List<string> journal) =>
        journal.Where(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal)).Select(e => e[..^".OnDestroy".Length]);

    /// <summary>A singleton that lets go of itself when destroyed, and leaves an object behind as it goes.</summary>
    private sealed class Registered : Component
    {
        /// <summary>
        /// A static is shared by the whole process, unlike the runtime's own state, so the
        /// component has to clear it itself.
        /// </summary>
        public static Registered? Instance { get; private set; }

        public List<string> Journal { get; set; } = [];

        protected internal override void Awake() => Instance = this;

        protected internal override void OnDestroy()
        {
            Journal.Add("registry.OnDestroy");
            // The new probe writes to the same journal, so its own destruction shows up in the
            // list of destroyed names.
            new GameObject("left behind").AddComponent<Probe>(p => { p.Journal = Journal; p.Label = "left behind"; });
            // Clears the reference only if it still points here, so a newer instance would not be
            // lost.
            if (Instance == this)
            {
                Instance = null;
            }
        }
    }
}
