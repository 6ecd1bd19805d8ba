/*
 * Checks that pickup bursts reuse copies which have finished playing. The tests give the
 * controller a small burst template, ask for bursts at known places and count the particle systems
 * in the scene, active or not: a steady total means reuse, a growing one means a new copy was
 * built.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Levels;

namespace Zibor.Game.Tests.Run;

/// <summary>Pickup bursts: played again from finished copies rather than built anew for every pickup.</summary>
public sealed class BurstTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Eight particles at time zero that live 0.3 seconds, without looping or further emission, so
    /// a copy is surely done within the one second the test waits.
    /// </summary>
    private static Template CoinBurst => new("coin burst", () =>
    {
        var go = new GameObject("coin burst");
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.RateOverTime = 0f;
            p.StartLifetime = FloatRange.Constant(0.3f);
            p.Duration = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 8));
        });
        go.AddComponent<psDestroyer>(d => d.ps = ps);
        return go;
    });

    /// <summary>
    /// Finds inactive copies too, since a finished burst is switched off and kept. It counts every
    /// particle system in the scene, so the exact totals need a level without others.
    /// </summary>
    private static List<GameObject> Copies() => [.. GameObject.FindObjectsOfType<ParticleSystem>(includeInactive: true).Select(p => p.GameObject)];

    [Fact]
    public void A_finished_burst_is_played_again_where_the_next_pickup_is()
    {
        _run.BuildFlatLevel();
        var controller = GameController.instance!;
        controller.psFlouss = CoinBurst;

        // Two pickups close together: two copies play at once.
        controller.InstantiateFloussParticle(new Vector3(1f, 0f, 0f));
        controller.InstantiateFloussParticle(new Vector3(2f, 0f, 0f));
        Assert.Equal(2, Copies().Count(c => c.ActiveSelf));

        _run.Host.RunFor(1f);
        Assert.Equal(2, Copies().Count);
        Assert.All(Copies(), c => Assert.False(c.ActiveSelf));

        controller.InstantiateFloussParticle(new Vector3(5f, 1f, 0f));
        var shown = Assert.Single(Copies(), c => c.ActiveSelf);
        Assert.Equal(2, Copies().Count);
        Assert.Equal(5f, shown.Transform.Position.X);
        Assert.True(shown.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void Copies_made_as_the_level_starts_serve_its_first_pickups()
    {
        _run.BuildFlatLevel();
        var controller = GameController.instance!;
        controller.psFlouss = CoinBurst;
        controller.PrepareBursts(2);
        controller.PrepareBursts(2); // already there: none more
        Assert.Equal(2, Copies().Count);
        Assert.All(Copies(), c => Assert.False(c.ActiveSelf));

        controller.InstantiateFloussParticle(new Vector3(1f, 0f, 0f));
        controller.InstantiateFloussParticle(new Vector3(2f, 0f, 0f));
        Assert.Equal(2, Copies().Count);
        Assert.All(Copies(), c => Assert.True(c.ActiveSelf && c.GetComponent<ParticleSystem>()!.IsPlaying));
        // Sorted first, because which copy serves which pickup is left open.
        Assert.Equal([1f, 2f], Copies().Select(c => c.Transform.Position.X).Order());
    }
}
