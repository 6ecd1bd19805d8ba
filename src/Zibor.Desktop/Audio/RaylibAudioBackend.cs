/*
 * Each Sync call brings the device in line with the engine's sources: it pushes volumes, starts,
 * stops, pauses or resumes channels, drops channels whose source has gone, refills playing streams
 * and then fires the pending one-shots. A channel remembers what was last done for a source, while
 * the loaded sounds and streams are cached per clip and shared by the channels that play it. Clips
 * are loaded on first use and stay loaded until Dispose. Streams need regular Sync calls, because
 * their buffers are refilled only there.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Zibor.Engine.Audio;
using Zibor.Engine.Diagnostics;

namespace Zibor.Desktop.Audio;

/// <summary>
/// Mirrors the engine's channels onto the sound device. Looping clips play as music streams (only
/// streams loop in raylib); everything else plays as sounds, with a few aliases per clip so
/// one-shots can overlap. With no device every call is skipped and the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;

    /// <summary>
    /// Keeps failed loads as well, as entries whose Valid is false, so a bad clip is tried and
    /// warned about once.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _sounds = [];
    /// <summary>
    /// Holds only streams that loaded; a failed clip is tried again at its next looping start.
    /// </summary>
    private readonly Dictionary<AudioClip, LoopStream> _streams = [];
    private readonly Dictionary<AudioSource, Channel> _channels = [];
    /// <summary>
    /// Scratch collections, kept as fields so that Sync need not allocate them on each call.
    /// </summary>
    private readonly HashSet<AudioSource> _seen = [];
    private readonly List<AudioSource> _gone = [];
    /// <summary>
    /// Starts outside the normal volume range so that the first Sync sends the engine's value to
    /// the device.
    /// </summary>
    private float _masterVolume = -1f;

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("no sound device: the game runs silent");
        }
    }

    public bool IsReady { get; }

    /// <summary>
    /// Whether the clip's samples are needed in managed memory no more: the device has its own copy
    /// (sounds and streams stay loaded for the program's life), or there is no device to play them.
    /// </summary>
    public bool NoLongerNeeds(AudioClip clip) => !IsReady || _sounds.ContainsKey(clip) || _streams.ContainsKey(clip);

    public void Sync(AudioSystem system)
    {
        if (!IsReady)
        {
            return;
        }

        if (system.MasterVolume != _masterVolume)
        {
            _masterVolume = system.MasterVolume;
            Raylib.SetMasterVolume(_masterVolume);
        }

        // Collects the sources present in this call; a channel whose source is missing from it
        // afterwards is an orphan.
        _seen.Clear();
        var sources = system.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            _seen.Add(source);
            SyncChannel(source);
        }

        foreach (var (source, channel) in _channels)
        {
            if (!_seen.Contains(source))
            {
                StopChannel(channel);
                // Removal waits for the second loop, so the dictionary is not changed while it is
                // being enumerated.
                _gone.Add(source);
            }
        }

        foreach (var source in _gone)
        {
            _channels.Remove(source);
        }

        _gone.Clear();

        // Runs after the channel pass, so a stream started in this call gets its first refill at
        // once and one just stopped or paused is skipped.
        foreach (var (_, stream) in _streams)
        {
            if (stream.Playing)
            {
                Raylib.UpdateMusicStream(stream.Music);
            }
        }

        var shots = system.PendingOneShots;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            var sounds = SoundsOf(shot.Clip);
            if (sounds is null)
            {
                continue;
            }

            var sound = sounds.Next();
            // The two volumes multiply: a source at 0.5 and a shot at 0.8 play at 0.4. The product
            // is fixed when the shot starts; later changes to the source's volume don't reach it.
            Raylib.SetSoundVolume(sound, shot.Source.Volume * shot.Volume);
            Raylib.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        // Order matters: a stream is unloaded before the bytes it reads are freed, and the device
        // closes only after the streams and sounds are gone.
        foreach (var (_, stream) in _streams)
        {
            Raylib.UnloadMusicStream(stream.Music);
            NativeMemory.Free(stream.Bytes);
        }

        foreach (var (_, sounds) in _sounds)
        {
            sounds.Unload();
        }

        Raylib.CloseAudioDevice();
    }

    private void SyncChannel(AudioSource source)
    {
        if (!_channels.TryGetValue(source, out var channel))
        {
            // With -1, a source at any other generation counts as changed on its first sync, so
            // one already playing is started.
            channel = new Channel { Generation = -1 };
            _channels[source] = channel;
        }

        // Playback is touched only when the generation moved, for example 3 on the channel and 4
        // on the source. A paused source pauses its channel; a paused channel resumes only if clip
        // and loop mode are unchanged and the source plays; otherwise it stops and, if the source
        // is playing, starts from the beginning.
        if (channel.Generation != source.Generation)
        {
            channel.Generation = source.Generation;
            if (source.IsPaused)
            {
                Pause(channel, true);
            }
            else if (channel.Paused && channel.Clip == source.Clip && channel.Looping == source.Loop && source.IsPlaying)
            {
                Pause(channel, false);
            }
            else
            {
                StopChannel(channel);
                if (source.IsPlaying && source.Clip is { } clip)
                {
                    StartChannel(channel, clip, source.Loop);
                }
            }
        }

        // Volume is sent on every sync, since it may change without a new generation, and a clip
        // started just above gets its level here.
        if (channel.Clip is not null)
        {
            if (channel.Looping && _streams.TryGetValue(channel.Clip, out var stream))
            {
                Raylib.SetMusicVolume(stream.Music, source.Volume);
            }
            else if (channel.Sound is { } sound)
            {
                Raylib.SetSoundVolume(sound, source.Volume);
            }
        }
    }

    private void StartChannel(Channel channel, AudioClip clip, bool loop)
    {
        channel.Clip = clip;
        channel.Looping = loop;
        channel.Paused = false;
        if (loop)
        {
            var stream = StreamOf(clip);
            if (stream is null)
            {
                // A null clip marks the channel idle, so the volume, pause and stop steps pass
                // over it. The generation is already recorded, so the start is not retried until
                // it changes again.
                channel.Clip = null;
                return;
            }

            // The cached stream may have been left partway through; stopping rewinds it, so play
            // begins at the start.
            Raylib.StopMusicStream(stream.Music);
            Raylib.PlayMusicStream(stream.Music);
            stream.Playing = true;
        }
        else
        {
            var sounds = SoundsOf(clip);
            if (sounds is null)
            {
                channel.Clip = null;
                return;
            }

            // The channel's own clip takes the base sound; one-shots use the aliases.
            channel.Sound = sounds.Base;
            Raylib.PlaySound(sounds.Base);
        }
    }

    private void StopChannel(Channel channel)
    {
        if (channel.Clip is null)
        {
            return;
        }

        if (channel.Looping && _streams.TryGetValue(channel.Clip, out var stream))
        {
            Raylib.StopMusicStream(stream.Music);
            stream.Playing = false;
        }
        else if (channel.Sound is { } sound)
        {
            Raylib.StopSound(sound);
        }

        channel.Clip = null;
        channel.Sound = null;
        channel.Paused = false;
    }

    private void Pause(Channel channel, bool pause)
    {
        if (channel.Clip is null)
        {
            return;
        }

        channel.Paused = pause;
        if (channel.Looping && _streams.TryGetValue(channel.Clip, out var stream))
        {
            if (pause)
            {
                Raylib.PauseMusicStream(stream.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(stream.Music);
            }

            // Keeps a paused stream out of Sync's refill pass and puts a resumed one back.
            stream.Playing = !pause;
        }
        else if (channel.Sound is { } sound)
        {
            if (pause)
            {
                Raylib.PauseSound(sound);
            }
            else
            {
                Raylib.ResumeSound(sound);
            }
        }
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sounds))
        {
            return sounds.Valid ? sounds : null;
        }

        sounds = ClipSounds.Load(clip);
        _sounds[clip] = sounds;
        return sounds.Valid ? sounds : null;
    }

    private LoopStream? StreamOf(AudioClip clip)
    {
        if (_streams.TryGetValue(clip, out var stream))
        {
            return stream;
        }

        // The stream keeps reading these bytes while it plays, so they live outside the managed heap for
        // its whole life: pinned there, they would stop the collector from compacting around them.
        var bytes = clip.ToWav();
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        // The compiler places a zero byte after a UTF-8 literal, so its pointer serves as the C
        // string raylib expects.
        var fileType = ".wav"u8;
        Music music;
        fixed (byte* type = fileType)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, copy, bytes.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            // No LoopStream will own the copy on this path, so Dispose would never free it.
            NativeMemory.Free(copy);
            Log.Warning($"music '{clip.Name}' could not be loaded; it stays silent");
            return null;
        }

        // Music is a struct, so the flag must be set before LoopStream takes its copy.
        music.Looping = true;
        stream = new LoopStream(music, copy);
        _streams[clip] = stream;
        return stream;
    }

    private sealed class Channel
    {
        public int Generation { get; set; }

        public AudioClip? Clip { get; set; }

        public bool Looping { get; set; }

        public bool Paused { get; set; }

        /// <summary>
        /// Set only for a clip started without looping; a looping channel finds its stream through
        /// Clip instead.
        /// </summary>
        public Sound? Sound { get; set; }
    }

    private sealed class LoopStream(Music music, byte* bytes)
    {
        public Music Music { get; } = music;

        /// <summary>The stream's file in native memory, freed after the stream is unloaded.</summary>
        public byte* Bytes { get; } = bytes;

        public bool Playing { get; set; }
    }

    private sealed class ClipSounds
    {
        private readonly Sound[] _aliases;
        private int _next;

        private ClipSounds(Sound baseSound, Sound[] aliases, bool valid)
        {
            Base = baseSound;
            _aliases = aliases;
            Valid = valid;
        }

        public Sound Base { get; }

        public bool Valid { get; }

        public static ClipSounds Load(AudioClip clip)
        {
            // The samples are 16-bit mono, so the array length is also the frame count: 22050
            // values at a rate of 22050 last one second.
            var pcm = clip.Pcm;
            Sound sound;
            fixed (short* data = pcm)
            {
                // LoadSoundFromWave copies the samples, so the wave may point at managed memory and is never unloaded.
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"sound '{clip.Name}' could not be loaded; it stays silent");
                return new ClipSounds(sound, [], valid: false);
            }

            var aliases = new Sound[AliasesPerClip];
            for (var i = 0; i < aliases.Length; i++)
            {
                // An alias shares the base sound's samples but has its own playback position and
                // volume, which lets shots overlap.
                aliases[i] = Raylib.LoadSoundAlias(sound);
            }

            return new ClipSounds(sound, aliases, valid: true);
        }

        /// <summary>
        /// Hands out aliases in turn: 0, 1, 2, 3, then 0 again, so a fifth quick shot restarts the
        /// first one's alias. Call it only when Valid is true; a failed load has no aliases, and
        /// SoundsOf returns null for it.
        /// </summary>
        public Sound Next()
        {
            var s = _aliases[_next];
            _next = (_next + 1) % _aliases.Length;
            return s;
        }

        public void Unload()
        {
            if (!Valid)
            {
                return;
            }

            // Aliases go first because they use the sample data that belongs to the base sound.
            foreach (var alias in _aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(Base);
        }
    }
}
