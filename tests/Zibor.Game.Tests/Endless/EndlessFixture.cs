using Zibor.Engine.Storage;
using Zibor.Game.Endless;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Endless;

/// <summary>A headless game with the whole build list, started in the endless scene on a fixed seed.</summary>
internal sealed class EndlessFixture : IDisposable
{
    public EndlessFixture(IPreferences? preferences = null, float frameTime = 1f / 60f)
    {
        ClearStatics();
        Run = new RunFixture(GameScenes.CreateBuildList(), preferences);
        Run.Host.FrameTime = frameTime;
    }

    public RunFixture Run { get; }

    public Zibor.Engine.Hosting.HeadlessHost Host => Run.Host;

    public static EndlessRun Endless => EndlessRun.instance!;

    /// <summary>Loads the endless scene (on <paramref name="seed"/> unless null) and runs its first frame.</summary>
    public EndlessFixture Start(int? seed = 77)
    {
        EndlessScene.NextSeed = seed;
        Host.Start(GameScenes.VoluntaryFasting);
        Host.Step();
        return this;
    }

    public void Dispose()
    {
        Run.Dispose();
        ClearStatics();
    }

    private static void ClearStatics()
    {
        EndlessRun.instance = null;
        EndlessScene.NextSeed = null;
    }
}
