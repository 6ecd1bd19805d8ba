using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Input;
using Zibor.Game.Endless;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Endless;

/// <summary>
/// Recorded runs played again: the state hashed every second of game time while a run is made
/// (at 60 frames a second, from a seed and an input script) is the same, second for second, when
/// its recording is replayed at 30, 60 and 144 frames a second. Nothing is checked in: the runs
/// are made afresh from their seed and script, so changes to the courses or the hero's tuning
/// change both sides alike.
/// </summary>
public sealed class ReplayTests
{
    private const int StepsPerSecond = 60;

    /// <summary>Notes the state hash at every whole second of steps since the scene began.</summary>
    private sealed class HashProbe : Component
    {
        public Func<int>? steps;

        public SortedDictionary<int, ulong> Hashes { get; } = [];

        protected override void FixedUpdate()
        {
            var s = steps!();
            if (s % StepsPerSecond == 0)
            {
                Hashes[s] = RunState.Hash();
            }
        }
    }

    /// <summary>What a player does: the start tap, then presses of the jump and slide keys and touches, drawn from a seed.</summary>
    private static List<(int Step, int Kind, int Hold)> Script(int seed, int seconds)
    {
        var random = new Random(seed);
        var script = new List<(int, int, int)> { (40, 2, 3) };
        for (var step = 90; step < seconds * StepsPerSecond;)
        {
            var kind = random.Next(10) switch { < 5 => 0, < 8 => 1, _ => 2 };
            var hold = kind switch { 0 => random.Next(2, 26), 1 => random.Next(15, 61), _ => random.Next(2, 9) };
            script.Add((step, kind, hold));
            step += hold + random.Next(20, 80);
        }

        return script;
    }

    private static void Apply(ManualInput input, List<(int Step, int Kind, int Hold)> script, int step)
    {
        foreach (var (at, kind, hold) in script)
        {
            if (step == at)
            {
                switch (kind)
                {
                    case 0: input.HoldKey(Key.Space); break;
                    case 1: input.HoldKey(Key.Down); break;
                    default: input.BeginTouch(0, new Vector2(960, 540)); break;
                }
            }
            else if (step == at + hold)
            {
                switch (kind)
                {
                    case 0: input.ReleaseKey(Key.Space); break;
                    case 1: input.ReleaseKey(Key.Down); break;
                    default: input.EndTouch(0); break;
                }
            }
        }
    }

    private static HashProbe AddProbe(Func<int> steps) => new GameObject("HashProbe").AddComponent<HashProbe>(p => p.steps = steps);

    private static (RunRecording Recording, SortedDictionary<int, ulong> Hashes) Make(int seed, int scriptSeed, int seconds)
    {
        using var game = new EndlessFixture().Start(seed);
        var recording = EndlessFixture.Endless.Recording;
        var probe = AddProbe(() => recording.Steps);
        var script = Script(scriptSeed, seconds);
        // A run that ends early (the hero out of hearts) stops recording: the loop is bounded, and the
        // length is checked by the caller.
        for (var frame = 0; recording.Steps < seconds * StepsPerSecond && frame < 4 * seconds * StepsPerSecond; frame++)
        {
            // At 60 frames a second each frame is one step: the step polled next is the recording's count.
            Apply(game.Host.Input, script, recording.Steps);
            game.Host.Step();
        }

        return (RunRecording.FromBytes(recording.ToBytes(), out _)!, probe.Hashes);
    }

    private static SortedDictionary<int, ulong> Replay(RunRecording recording, float frameTime, out RunRecording again)
    {
        using var game = new EndlessFixture(frameTime: frameTime);
        var replay = new RunInputReplay(recording);
        game.Host.Runtime.Input.Source = replay;
        game.Start(recording.Seed);
        var rerecorded = EndlessFixture.Endless.Recording;
        var probe = AddProbe(() => rerecorded.Steps);
        for (var frame = 0; !replay.Finished && frame < 20 * 60 * 60; frame++)
        {
            game.Host.Step();
        }

        again = RunRecording.FromBytes(rerecorded.ToBytes(), out _)!;
        return probe.Hashes;
    }

    [Theory]
    [InlineData(101, 1, 20)]
    [InlineData(20261224, 2, 30)]
    public void An_endless_run_replays_to_the_same_state_every_second_at_30_60_and_144_frames_a_second(int seed, int scriptSeed, int seconds)
    {
        var (recording, made) = Make(seed, scriptSeed, seconds);

        // The script did something worth replaying: jumps, slides and touches, and the run went on.
        Assert.True(recording.Events.Count > 20, $"{recording.Events.Count} input changes");
        Assert.Contains(recording.Events, e => (e.Buttons & RunButtons.Pointer) != 0);
        Assert.True(recording.Distance > 100, $"ran {recording.Distance}");
        Assert.Equal(seconds, made.Count);

        foreach (var fps in new[] { 30, 60, 144 })
        {
            var replayed = Replay(recording, 1f / fps, out var again);
            foreach (var (step, hash) in made)
            {
                Assert.True(replayed.TryGetValue(step, out var other), $"{fps} fps: no state at step {step}");
                Assert.True(hash == other, $"{fps} fps: the state differs at {step / StepsPerSecond} s");
            }

            // Played again, the run records the same input it was given.
            Assert.Equal(recording.Events, again.Events);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void A_days_level_replays_to_the_same_state_every_second_at_30_60_and_144_frames_a_second(int day)
    {
        const int seconds = 26; // through the finish line and on to the level map
        SortedDictionary<int, ulong> made;
        var recording = new RunRecording(EndlessRun.GameVersion, 0);
        using (var game = new EndlessFixture())
        {
            var recorder = new RunInputRecorder(game.Host.Input, recording);
            game.Host.Runtime.Input.Source = recorder;
            game.Host.Start(GameScenes.DayIndex(day));
            var probe = AddProbe(() => recorder.Step);
            var script = Script(day, seconds);
            while (recorder.Step < seconds * StepsPerSecond)
            {
                Apply(game.Host.Input, script, recorder.Step);
                game.Host.Step();
            }

            made = probe.Hashes;
        }

        Assert.Equal(seconds, made.Count);
        foreach (var fps in new[] { 30, 60, 144 })
        {
            using var game = new EndlessFixture(frameTime: 1f / fps);
            var replay = new RunInputReplay(recording);
            var counter = new RunInputRecorder(replay, new RunRecording("", 0));
            game.Host.Runtime.Input.Source = counter;
            game.Host.Start(GameScenes.DayIndex(day));
            var probe = AddProbe(() => counter.Step);
            while (!replay.Finished)
            {
                game.Host.Step();
            }

            foreach (var (step, hash) in made)
            {
                Assert.True(probe.Hashes.TryGetValue(step, out var other) && hash == other, $"day {day} at {fps} fps: the state differs at {step / StepsPerSecond} s");
            }
        }
    }

    [Fact]
    public void A_replay_of_different_input_differs_from_the_run_it_was_made_from()
    {
        // The hash sees what the player changes: the same run with its second half of input left out.
        var (recording, made) = Make(101, 1, 20);
        recording.Events.RemoveAll(e => e.Step > 600);
        recording.Events.Add(new RunInputEvent(601, RunButtons.None, 0, 0));
        var replayed = Replay(recording, 1f / 60, out _);
        Assert.All(made.Where(h => h.Key <= 600), h => Assert.Equal(h.Value, replayed[h.Key]));
        Assert.Contains(made, h => replayed[h.Key] != h.Value);
    }
}
