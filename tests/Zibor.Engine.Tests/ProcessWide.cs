namespace Zibor.Engine.Tests;

/// <summary>Tests that set a switch of the whole process (the log switch, the game-wide text shaping) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide switches";
}
