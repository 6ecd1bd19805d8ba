using System.Runtime.CompilerServices;
using Zibor.Engine.Core;

namespace Zibor.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    OneShot,
}

/// <summary>Something the game asked to hear: tests read these to check what plays when.</summary>
public readonly record struct AudioEvent(double Time, AudioEventKind Kind, string Source, string Clip);

public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float Volume);

/// <summary>Plays what the channels ask for on a real device (the desktop backend).</summary>
public interface IAudioBackend
{
    /// <summary>Called once per frame: mirror every source's state and play the queued one-shots.</summary>
    void Sync(AudioSystem system);
}

/// <summary>
/// The audio of one runtime: its channels, the master volume, the one-shots of the frame and a
/// short history of what was played. With no backend the game is silent and the state is the same.
/// </summary>
public sealed class AudioSystem : IFramePump
{
    private const int HistoryLimit = 512;
    private static readonly ConditionalWeakTable<GameWorld, AudioSystem> Systems = [];
    private readonly List<AudioSource> _sources = [];
    // Room for more one-shots than a frame asks for, so a level's first sound grows nothing.
    private readonly List<OneShot> _oneShots = new(16);
    // At its full size from the start: growing it would allocate in the middle of a level.
    private readonly Queue<AudioEvent> _history = new(HistoryLimit);
    private readonly GameWorld _runtime;
    private float _masterVolume = 1f;

    private AudioSystem(GameWorld runtime)
    {
        _runtime = runtime;
        runtime.AddPump(this);
    }

    public static AudioSystem Current => Of(GameWorld.Current);

    public IAudioBackend? Backend { get; set; }

    /// <summary>The volume of everything the game plays; muting leaves channels playing, inaudible.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>One-shots asked for since the last sync.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _oneShots;

    public IReadOnlyCollection<AudioEvent> History => _history;

    public static AudioSystem Of(GameWorld runtime) => Systems.GetValue(runtime, static r => new AudioSystem(r));

    public void Pump()
    {
        Backend?.Sync(this);
        _oneShots.Clear();
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        _oneShots.Add(new OneShot(source, clip, Math.Clamp(volumeScale, 0f, 1f)));
        Record(AudioEventKind.OneShot, source, clip);
    }

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip? clip)
    {
        if (_history.Count == HistoryLimit)
        {
            _history.Dequeue();
        }

        _history.Enqueue(new AudioEvent(_runtime.Clock.Time, kind, source.GameObject.Name, clip?.Name ?? ""));
    }
}

/// <summary>The master volume for game code.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = value;
    }
}
