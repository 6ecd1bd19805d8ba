using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using static Zibor.Tests.Shared.PhysicsShapes;

namespace Zibor.Bench.Physics;

/// <summary>
/// Time of one physics step (the library's step, our transform sync both ways and the contact
/// delivery) with 60 bodies, in three scenes: a level as the runner plays it, a pile of boxes
/// dropped and settling, and 60 bodies kept bouncing. Goal: at most 0.3 ms a step. Then the level
/// with 16 times its objects, the added ones far off: goal, what the level alone costs.
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 60;
    private const int WarmUpSteps = 300;
    private const int MeasuredSteps = 1200;
    private const float Step = 1f / 60f;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine($"physics step, {Bodies} bodies, {MeasuredSteps} steps after {WarmUpSteps} to warm up (ms: mean / median / p95 / max; bytes allocated per step, goal 0)");

        // One silent round first, so every scene runs optimised code and none pays for the JIT.
        RunAll(TextWriter.Null);
        RunAll(output);
    }

    private static void RunAll(TextWriter output)
    {
        foreach (var continuous in new[] { false, true })
        {
            var label = continuous ? "all continuous" : "default";
            Measure(output, $"runner level, {label}", BuildRunnerLevel, continuous);
            Measure(output, $"pile settling, {label}", BuildPile, continuous);
            Measure(output, $"all bouncing, {label}", BuildBouncers, continuous);
        }

        Measure(output, "food shown and hidden, queried", BuildReveals, continuous: false);

        // The runner level with 15 more stretches of course far off, their food hidden: the step should cost what the level alone does.
        Measure(output, "runner level, 16× off screen", () => WithCourseFarOff(BuildRunnerLevel, 15), continuous: false);
    }

    private static void Measure(TextWriter output, string name, Func<Action> build, bool continuous)
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld2D.Attach(host.Runtime);
        var control = build();
        foreach (var rb in Component.FindObjectsOfType<Rigidbody2D>())
        {
            rb.ContinuousCollision = continuous;
        }

        var times = new double[MeasuredSteps];
        var sw = new Stopwatch();
        long bytes = 0;
        for (var i = 0; i < WarmUpSteps + MeasuredSteps; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            control();
            sw.Restart();
            world.Step(Step);
            world.DeliverContacts();
            sw.Stop();
            if (i >= WarmUpSteps)
            {
                times[i - WarmUpSteps] = sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            host.Runtime.FlushDestroyed();
        }

        Array.Sort(times);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {name,-30} {times.Average(),7:0.000} / {times[times.Length / 2],7:0.000} / {times[(int)(times.Length * 0.95)],7:0.000} / {times[^1],7:0.000}   ({world.BodyCount} bodies, {world.SteppedBodyCount} stepped; {(double)bytes / MeasuredSteps:0.#} B/step)"));
    }

    /// <summary>
    /// What a level holds near the hero: ground tiles, platforms, food to pick up or knock away, a
    /// few moving platforms, and the hero running and jumping over it all.
    /// </summary>
    private static Action BuildRunnerLevel()
    {
        for (var i = 0; i < 12; i++)
        {
            Box($"ground{i}", (i * 19.2f) + 9.6f, -0.5f, 19.2f, 1f);
        }

        for (var i = 0; i < 13; i++)
        {
            Box($"platform{i}", 8f + (i * 17f), 2.5f, 3f, 0.4f);
        }

        var food = new List<GameObject>();
        for (var i = 0; i < 25; i++)
        {
            var f = Box($"food{i}", 5f + (i * 8f), 0.6f, 0.5f, 0.5f, trigger: true);
            f.AddComponent<Pickup>();
            food.Add(f);
        }

        var lifts = new List<Rigidbody2D>();
        for (var i = 0; i < 9; i++)
        {
            lifts.Add(Box($"lift{i}", 14f + (i * 24f), 4.5f, 2f, 0.3f, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!);
        }

        var hero = Box("hero", 1f, 0.8f, 0.8f, 1.6f, RigidbodyType2D.Dynamic);
        var body = hero.GetComponent<Rigidbody2D>()!;
        body.Mass = 70f;
        hero.GetComponent<BoxCollider2D>()!.Friction = 0f; // or it clings to the sides of platforms
        hero.AddComponent<HeroFeet>();
        var steps = 0;
        return () =>
        {
            steps++;
            var v = body.Velocity;
            body.Velocity = new Vector2(10f, v.Y);
            if (steps % 50 == 0 && MathF.Abs(v.Y) < 0.01f)
            {
                body.AddForce(new Vector2(0f, body.Mass * 7f), ForceMode2D.Impulse);
            }

            // Keep the hero on the stretch of level that exists.
            if (hero.Transform.Position.X > 220f)
            {
                body.Position = new Vector2(1f, 2f);
                foreach (var f in food)
                {
                    f.GetComponent<BoxCollider2D>()!.Enabled = true;
                }
            }

            var t = steps * Step;
            for (var i = 0; i < lifts.Count; i++)
            {
                var lift = lifts[i];
                lift.MovePosition(new Vector2(lift.Position.X, 4.5f + MathF.Sin(t + i)));
            }
        };
    }

    /// <summary>
    /// Dishes on kinematic bodies, each with a few solid bands and a trigger, hidden and shown again in
    /// turn (as the course reveals its food ahead of the hero), with a ray and a circle asked every step
    /// as the hero's ground check and pickups do; half the dishes stand far off and never move.
    /// </summary>
    private static Action BuildReveals()
    {
        Box("floor", 0f, -0.5f, 400f, 1f);
        var dishes = new List<GameObject>();
        for (var i = 0; i < Bodies - 2; i++)
        {
            var dish = new GameObject($"dish{i}");
            dish.Transform.Position = new Vector3(i < Bodies / 2 ? i * 2f : 1000f + (i * 2f), 0.6f, 0f);
            dish.AddComponent<Rigidbody2D>(rb => rb.BodyType = RigidbodyType2D.Kinematic);
            for (var b = 0; b < 3; b++)
            {
                var band = b;
                dish.AddComponent<BoxCollider2D>(c =>
                {
                    c.Size = new Vector2(0.6f - (band * 0.1f), 0.15f);
                    c.Offset = new Vector2(0f, band * 0.15f);
                });
            }

            dish.AddComponent<BoxCollider2D>(c =>
            {
                c.Size = new Vector2(0.7f, 0.5f);
                c.IsTrigger = true;
            });
            dishes.Add(dish);
        }

        var hero = Box("hero", 0f, 1.5f, 0.8f, 1.6f, RigidbodyType2D.Dynamic);
        var steps = 0;
        return () =>
        {
            steps++;
            var shown = dishes[steps % (Bodies / 2)];
            shown.SetActive(!shown.ActiveSelf);
            var p = hero.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            _ = Physics2D.Raycast(at, -Vector2.UnitY, 2f);
            _ = Physics2D.OverlapCircle(at, 0.5f);
        };
    }

    /// <summary>
    /// <paramref name="build"/>'s scene, and <paramref name="copies"/> stretches of course well beyond it:
    /// ground, platforms and pickups standing still, and dishes on kinematic bodies hidden until revealed.
    /// </summary>
    private static Action WithCourseFarOff(Func<Action> build, int copies)
    {
        var control = build();
        for (var c = 0; c < copies; c++)
        {
            var x0 = 10_000f + (c * 240f);
            for (var i = 0; i < 12; i++)
            {
                Box($"far-ground{c}.{i}", x0 + (i * 19.2f), -0.5f, 19.2f, 1f);
                Box($"far-platform{c}.{i}", x0 + 8f + (i * 17f), 2.5f, 3f, 0.4f);
            }

            for (var i = 0; i < 25; i++)
            {
                Box($"far-food{c}.{i}", x0 + 5f + (i * 8f), 0.6f, 0.5f, 0.5f, trigger: true);
            }

            for (var i = 0; i < 9; i++)
            {
                Box($"far-dish{c}.{i}", x0 + 14f + (i * 24f), 1f, 0.6f, 0.6f, RigidbodyType2D.Kinematic).SetActive(false);
            }
        }

        return control;
    }

    /// <summary>A pile dropped on a floor: many bodies touching while they settle, then sleeping.</summary>
    private static Action BuildPile()
    {
        Box("floor", 0f, -0.5f, 40f, 1f);
        for (var i = 0; i < Bodies - 1; i++)
        {
            var x = (i % 10) - 4.5f;
            var y = 1f + ((i / 10) * 1.2f);
            if (i % 3 == 0)
            {
                var go = new GameObject($"ball{i}");
                go.Transform.Position = new Vector3(x, y, 0f);
                go.AddComponent<Rigidbody2D>();
                go.AddComponent<CircleCollider2D>(c => c.Radius = 0.45f);
            }
            else
            {
                Box($"box{i}", x, y, 0.9f, 0.9f, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!.FreezeRotation = false;
            }
        }

        return static () => { };
    }

    /// <summary>The worst case for the solver: everything awake, bouncing inside a box.</summary>
    private static Action BuildBouncers()
    {
        Box("floor", 0f, -0.5f, 30f, 1f);
        Box("roof", 0f, 20.5f, 30f, 1f);
        Box("left", -15.5f, 10f, 1f, 22f);
        Box("right", 15.5f, 10f, 1f, 22f);
        var random = new Random(7);
        for (var i = 0; i < Bodies - 4; i++)
        {
            var go = Box($"b{i}", (i % 14 * 2f) - 13f, 2f + (i / 14 * 4f), 0.8f, 0.8f, RigidbodyType2D.Dynamic);
            go.GetComponent<BoxCollider2D>()!.Bounciness = 1f;
            go.GetComponent<BoxCollider2D>()!.Friction = 0f;
            go.GetComponent<Rigidbody2D>()!.Velocity = new Vector2((float)(random.NextDouble() * 16) - 8f, (float)(random.NextDouble() * 16) - 8f);
        }

        return static () => { };
    }

    /// <summary>Food that hides when the hero runs through it and comes back later, as picked food is respawned.</summary>
    private sealed class Pickup : Component, ITriggerListener2D
    {
        public void OnTriggerEnter2D(Collider2D other) => GetComponent<BoxCollider2D>()!.Enabled = false;
    }

    /// <summary>Listens to every contact of the hero, as the game's controller does.</summary>
    private sealed class HeroFeet : Component, ICollisionListener2D
    {
        public int Touches { get; private set; }

        public void OnCollisionEnter2D(Collision2D collision) => Touches++;

        public void OnCollisionStay2D(Collision2D collision) => Touches++;

        public void OnCollisionExit2D(Collision2D collision) => Touches--;
    }
}
