using Zibor.Engine.Core;

namespace Zibor.Engine.Audio;

/// <summary>
/// One playback channel: its own clip (looping or not) plus overlapping one-shots. Whether it is
/// playing is worked out from the game clock, so the state is the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _playing;
    private bool _paused;
    private double _startedAt;
    private double _pausedAt;
    private float _volume = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    /// <summary>Switching looping off mid-play lets the current pass finish instead of ending at once.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop && !value && _playing && Clip is not null)
            {
                var position = Time;
                _startedAt = (_paused ? _pausedAt : Now) - position;
            }

            _loop = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>Bumped on every play and stop, so the backend can mirror restarts it did not see.</summary>
    public int Generation { get; private set; }

    public bool IsPaused => _paused;

    /// <summary>True while the own clip plays: looping, or not yet past its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused || Clip is null)
            {
                return false;
            }

            if (Loop)
            {
                return true;
            }

            return Now - _startedAt < Clip.Length;
        }
    }

    /// <summary>Seconds into the own clip (wrapping when it loops).</summary>
    public float Time
    {
        get
        {
            if (!_playing || Clip is null || Clip.Length <= 0)
            {
                return 0f;
            }

            var t = (_paused ? _pausedAt : Now) - _startedAt;
            return (float)(Loop ? t % Clip.Length : Math.Min(t, Clip.Length));
        }
    }

    private double Now => GameObject.Runtime.Clock.Time;

    private AudioSystem System => AudioSystem.Of(GameObject.Runtime);

    /// <summary>Plays the own clip from its start (restarting it if it plays).</summary>
    public void Play()
    {
        _playing = Clip is not null;
        _paused = false;
        _startedAt = Now;
        Generation++;
        System.Record(AudioEventKind.Play, this, Clip);
    }

    public void Stop()
    {
        if (_playing)
        {
            System.Record(AudioEventKind.Stop, this, Clip);
        }

        _playing = false;
        _paused = false;
        Generation++;
    }

    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            _pausedAt = Now;
            Generation++;
        }
    }

    public void UnPause()
    {
        if (_paused)
        {
            _startedAt += Now - _pausedAt;
            _paused = false;
            Generation++;
        }
    }

    /// <summary>Fires a clip once over whatever the channel plays, leaving its own clip alone.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        System.QueueOneShot(this, clip, volumeScale);
    }

    protected internal override void OnEnable()
    {
        System.Register(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        System.Unregister(this);
    }
}
