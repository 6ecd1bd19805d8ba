/*
 * Measures two separate things: the steady cost of a frame, and the time to build a big scene. The
 * first fills one host with components, routines and tweens, warms it up, then times 2,000 frames
 * and counts the bytes they allocate. The second loads the scene made by BuildBig on a new host
 * each round and reports the median.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Routines;
using Zibor.Engine.Scenes;
using Zibor.Engine.Tweens;

namespace Zibor.Bench.Core;

/// <summary>Frame cost of the engine loop itself, and the cost of building a large scene.</summary>
internal static class CoreBench
{
    public static void Run(BenchTable table)
    {
        using (var host = new HeadlessHost())
        {
            for (var i = 0; i < 1000; i++)
            {
                new GameObject("busy " + i).AddComponent<Busy>();
            }

            var runner = new GameObject("runner").AddComponent<Busy>();
            // All 50 routines yield this one object, so Loop creates no wait of its own while
            // allocations are counted.
            var wait = new WaitForSeconds(0.05f);
            for (var i = 0; i < 50; i++)
            {
                runner.StartCoroutine(Loop(wait));
            }

            for (var i = 0; i < 50; i++)
            {
                var go = new GameObject("tweened " + i);
                Tween.Move(go, new Vector3(i, 5, 0), 0.7f).SetEase(Ease.InOutCubic).SetRepeat(-1).SetPingPong();
            }

            host.Step(600); // warm up: JIT, tiering, lists at their size
            const int frames = 2000;
            var watch = new Stopwatch();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            host.Step(frames);
            watch.Stop();
            // The counter covers the current thread only, so work done on other threads would not
            // show here.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            table.Add("frame: 1,000 components, 50 routines, 50 tweens", watch.Elapsed.TotalMilliseconds / frames, "ms", "≤ 0.3");
            table.Add("allocated per frame (steady state)", bytes / (double)frames, "bytes", "0");
        }

        var times = new List<double>();
        for (var round = 0; round < 12; round++)
        {
            // Scene 0 is empty, so starting the host stays cheap and outside the watch; only the
            // load of scene 1 is timed.
            var list = new BuildList().Add("empty", () => { }).Add("big", BuildBig);
            using var host = new HeadlessHost(list);
            host.Start(0);
            var watch = Stopwatch.StartNew();
            host.Runtime.Scenes.LoadNow(1);
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        // With 12 sorted times the index is 6, the upper of the two middle values.
        table.Add("build a scene of 2,000 objects (median of 12)", times[times.Count / 2], "ms", "≤ 20");
    }

    private static void BuildBig()
    {
        // 400 sections, each a parent with 4 children, give 400 × 5 = 2,000 objects.
        for (var i = 0; i < 400; i++)
        {
            var parent = new GameObject("section " + i);
            parent.Transform.LocalPosition = new Vector3(i * 2f, 0, 0);
            parent.AddComponent<Busy>();
            for (var k = 0; k < 4; k++)
            {
                var child = new GameObject("item");
                child.Transform.SetParent(parent.Transform, worldPositionStays: false);
                child.AddComponent<Quiet>();
            }
        }
    }

    private static IEnumerator Loop(WaitForSeconds wait)
    {
        // Endless, so the routines are still running in the last measured frame.
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    private sealed class Busy : Component
    {
        private float _t;

        protected internal override void Update() => _t += Time.DeltaTime;

        /// <summary>
        /// The sum from Update is written to the position here, so each Busy object moves its
        /// transform as well as counting time.
        /// </summary>
        protected internal override void LateUpdate() => Transform.LocalPosition = new Vector3(_t, 0, 0);
    }

    /// <summary>
    /// Overrides nothing: the items add objects to build without frame work of their own.
    /// </summary>
    private sealed class Quiet : Component;
}
