using Zibor.LoaderFuzz;

namespace Zibor.Game.Tests.Loaders;

/// <summary>Every loader of ours (the preferences store's file and log among them), fed mutated and random inputs with a fixed seed: only its own error type may come out.</summary>
public sealed class LoaderFuzzTests
{
    public static TheoryData<string> Loaders => [.. LoaderFuzz.LoaderFuzz.Targets(Assets).Select(t => t.Name)];

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_loader_meets_damaged_and_hostile_input_with_its_own_error_only(string loader)
    {
        var target = LoaderFuzz.LoaderFuzz.Targets(Assets).Single(t => t.Name == loader);
        var report = LoaderFuzz.LoaderFuzz.Run(target, seed: 20261224, iterations: target.TestInputs, TimeSpan.FromMinutes(2), Path.GetTempPath());

        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures.Take(3).Select(f =>
            $"{f.Error.GetType().Name}: {f.Error.Message}\n  input (base64): {Convert.ToBase64String(f.Input)}")));
        Assert.Equal(target.TestInputs, report.Runs);
    }
}
