/*
 * Checks the playback state of AudioSource on a headless host, where no sound comes out and time
 * moves only when the test steps the host. Play, Stop and Loop are set on a channel, RunFor
 * advances the clock, and IsPlaying and Time are read back. One-shots are followed through the
 * pending list and history of AudioSystem.Current. Each test case gets its own host, disposed
 * afterwards.
 */
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;

namespace Zibor.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _channel;
    /// <summary>
    /// 22050 samples last half a second at the default rate; the timings below rely on it.
    /// </summary>
    private readonly AudioClip _half = new("half", new float[22050]);

    public AudioSourceTests()
    {
        // The host already exists here, because field initializers run before the constructor
        // body.
        _channel = new GameObject("music").AddComponent<AudioSource>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Silent_channels_keep_the_state_a_device_would_have()
    {
        _channel.Clip = _half;
        _channel.Play();
        _host.RunFor(0.4f);
        Assert.True(_channel.IsPlaying);
        Assert.InRange(_channel.Time, 0.39f, 0.41f);
        // 0.6 s in total is past the 0.5 s end, so the channel must have stopped by itself.
        _host.RunFor(0.2f);
        Assert.False(_channel.IsPlaying);

        _channel.Loop = true;
        _channel.Play();
        // Ten passes of the clip: Time must wrap into the clip and not keep counting to 5.
        _host.RunFor(5f);
        Assert.True(_channel.IsPlaying);
        Assert.InRange(_channel.Time, 0f, 0.5f);

        _channel.Stop();
        Assert.False(_channel.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_own_clip_and_are_recorded()
    {
        var chime = new AudioClip("chime", new float[4410]);
        _channel.Clip = _half;
        _channel.Loop = true;
        _channel.Play();
        _channel.PlayOneShot(chime);
        _channel.PlayOneShot(chime);

        Assert.Same(_half, _channel.Clip);
        Assert.Equal(2, AudioSystem.Current.PendingOneShots.Count);
        Assert.Equal(
            [(AudioEventKind.Play, "half"), (AudioEventKind.OneShot, "chime"), (AudioEventKind.OneShot, "chime")],
            AudioSystem.Current.History.Select(e => (e.Kind, e.Clip)));
        // Pending one-shots last until the next step, so they have to be read before it.
        _host.Step();
        Assert.Empty(AudioSystem.Current.PendingOneShots);
    }

    [Fact]
    public void Disabling_a_channel_stops_it_and_the_master_volume_is_clamped()
    {
        _channel.Clip = _half;
        _channel.Loop = true;
        _channel.Play();
        // No step follows: the stop has to take effect within SetActive itself.
        _channel.GameObject.SetActive(false);
        Assert.False(_channel.IsPlaying);

        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = -1f;
        Assert.Equal(0f, AudioListener.Volume);
    }
}

public sealed class AudioLoopSwitchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Turning_looping_off_lets_the_current_pass_finish()
    {
        var channel = new GameObject("music").AddComponent<AudioSource>();
        channel.Clip = new AudioClip("bar", new float[44100]);
        channel.Loop = true;
        channel.Play();
        // The clip is 1 s long, so 2.4 s is 0.4 s into the third pass. If the position were kept
        // unwrapped, switching Loop off would end the sound at once. Another 0.5 s reaches 0.9 and
        // still plays; 0.2 s more passes the end.
        _host.RunFor(2.4f);
        channel.Loop = false;
        Assert.True(channel.IsPlaying);
        Assert.InRange(channel.Time, 0.35f, 0.45f);
        _host.RunFor(0.5f);
        Assert.True(channel.IsPlaying);
        _host.RunFor(0.2f);
        Assert.False(channel.IsPlaying);
    }
}
