/*
 * Checks the component that gives a UI button its click sound. Each test builds a button on a
 * canvas in a headless host, taps it and reads the one-shot sounds from the audio history. The
 * order of CreateInScene, Button and Step matters: a button whose first frame passes without a
 * SoundManager never gets its listener. The constructor resets the manager's statics, so no test
 * inherits a manager from an earlier one.
 */
using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.UI;
using Zibor.Game.Sound;

namespace Zibor.Game.Tests.Sound;

public sealed class BtnSoundAssignTests : IDisposable
{
    private static readonly Vector2 ButtonCentre = new(150, 150);
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    public BtnSoundAssignTests()
    {
        SoundManager.instance = null;
        SoundManager.insideLevel = false;
        _canvas = new GameObject("canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        _host.Dispose();
        SoundManager.instance = null;
    }

    [Theory]
    [InlineData(false, "buttonClick")]
    [InlineData(true, "coinsCollected")]
    public void A_tapped_button_plays_its_sound_on_the_button_channel(bool collect, string clip)
    {
        SoundManager.CreateInScene();
        var button = Button(collect);
        _host.Step();

        _host.Tap(ButtonCentre);

        Assert.Equal([("AS_BTNCLICK", clip)], OneShots());
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_button_made_before_any_manager_stays_silent_for_its_whole_life()
    {
        var button = Button(collect: false);
        _host.Step();
        // The manager comes a frame too late: the button must not pick it up afterwards.
        SoundManager.CreateInScene();
        _host.Step();

        _host.Tap(ButtonCentre);
        // Invoked directly as well, so the silence can't be down to a tap that missed.
        button.OnClick.Invoke();

        Assert.Empty(OneShots());
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    private UIButton Button(bool collect)
    {
        var go = new GameObject("button");
        go.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        // Spans 100 to 200 on both axes, which puts the middle at ButtonCentre, (150, 150).
        go.AddComponent<UIRect>(r => r.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100)));
        go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        go.AddComponent<BtnSoundAssign>(b => b.isCollectBtn = collect);
        return button;
    }

    private static List<(string, string)> OneShots() =>
        [.. AudioSystem.Current.History.Where(e => e.Kind == AudioEventKind.OneShot).Select(e => (e.Source, e.Clip))];
}
