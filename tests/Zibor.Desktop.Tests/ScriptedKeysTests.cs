/*
 * Checks how scripted key presses and clicks are parsed from text, and how ScriptedKeys lays them
 * over a real input source as time passes. The parsing tests need either an equal value or an
 * error holding a given phrase. The playback test drives a clock variable by hand, so each poll
 * happens at an exact time.
 */
using System.Numerics;
using Zibor.Engine.Input;

namespace Zibor.Desktop.Tests;

public sealed class ScriptedKeysTests
{
    [Theory]
    [InlineData("space@1", Key.Space, 1.0, ScriptedPress.DefaultHold)]
    [InlineData("DOWN@3+0.6", Key.Down, 3.0, 0.6)]
    [InlineData("f11@0", Key.F11, 0.0, ScriptedPress.DefaultHold)]
    [InlineData("w@2.5e0+1", Key.W, 2.5, 1.0)]
    public void ReadsKeyTimeAndHold(string text, Key key, double at, double hold)
    {
        // The parser's error is passed as the assertion message, so a failing case says why the
        // text was refused.
        Assert.True(ScriptedPress.TryParse(text, out var press, out var error), error);
        Assert.Equal(new ScriptedPress(key, at, hold), press);
    }

    [Theory]
    [InlineData("space", "KEY@SECONDS")]
    [InlineData("@1", "KEY@SECONDS")]
    [InlineData("jump@1", "not a key")]
    [InlineData("3@1", "not a key")] // a number is not a key name
    [InlineData("space@-1", "0 or more")]
    [InlineData("space@1+0", "hold above 0")]
    [InlineData("space@1+2+3", "KEY@SECONDS")]
    [InlineData("space@NaN", "KEY@SECONDS")]
    [InlineData("space@Infinity", "KEY@SECONDS")]
    [InlineData("space@1,5", "KEY@SECONDS")]
    public void RefusesABadPressSayingWhy(string text, string said)
    {
        Assert.False(ScriptedPress.TryParse(text, out _, out var error));
        Assert.Contains(said, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("700,795@18", 700f, 795f, 18.0)]
    [InlineData("0,0@0", 0f, 0f, 0.0)]
    [InlineData("1919.5,1079@0.25", 1919.5f, 1079f, 0.25)]
    public void ReadsAClick(string text, float x, float y, double at)
    {
        Assert.True(ScriptedClick.TryParse(text, out var click, out var error), error);
        Assert.Equal(new ScriptedClick(x, y, at), click);
    }

    [Theory]
    [InlineData("700@18")]
    [InlineData("700,795")]
    [InlineData("@18,700")]
    [InlineData("1920,10@1")] // just off the canvas's right edge
    [InlineData("10,1080@1")]
    [InlineData("-1,10@1")]
    [InlineData("NaN,10@1")]
    [InlineData("10,10@-0.5")]
    [InlineData("10,10@Infinity")]
    public void RefusesAClickOffTheCanvasOrMalformed(string text)
    {
        Assert.False(ScriptedClick.TryParse(text, out _, out var error));
        Assert.Contains("X,Y@SECONDS", error, StringComparison.Ordinal);
    }

    [Fact]
    public void HoldsKeysAndClicksOnlyInTheirTimeAndKeepsTheDevices()
    {
        // The lambda given to ScriptedKeys captures this variable, so changing it moves the
        // script's clock.
        var now = 0.0;
        var keys = new ScriptedKeys(
            new HeldKey(Key.Right),
            [new ScriptedPress(Key.Space, 1, 0.5), new ScriptedPress(Key.Down, 1.2, ScriptedPress.DefaultHold)],
            [new ScriptedClick(700, 100, 2)],
            () => now);

        RawInput Poll(double time)
        {
            now = time;
            // Each poll fills a new RawInput, so keys from an earlier poll cannot linger in the
            // result.
            var raw = new RawInput();
            keys.Poll(raw);
            return raw;
        }

        Assert.Equal([Key.Right], Poll(0.99).KeysHeld);
        // A press counts from its start time inclusive. Sorting takes the order in which keys were
        // added out of the comparison.
        Assert.Equal([Key.Space, Key.Right], Poll(1.0).KeysHeld.Order());
        Assert.Equal([Key.Space, Key.Down, Key.Right], Poll(1.25).KeysHeld.Order());
        // Down began at 1.2 and was still held at 1.25 but not now, so the default hold lasts more
        // than 0.05 s and at most about 0.1 s.
        Assert.Equal([Key.Space, Key.Right], Poll(1.3).KeysHeld.Order());
        Assert.Equal([Key.Right], Poll(1.5).KeysHeld); // the hold ends at 1 + 0.5

        Assert.False(Poll(1.99).MouseDown);
        // The click also starts on its exact time and is over once Hold has passed. Its y of 100
        // becomes 1080 - 100 = 980.
        var clicked = Poll(2.0);
        Assert.True(clicked.MouseDown);
        // Written as read off a screenshot (y down); the canvas's y runs up.
        Assert.Equal(new Vector2(700, 980), clicked.MousePosition);
        Assert.False(Poll(2.0 + ScriptedClick.Hold).MouseDown);
    }

    /// <summary>
    /// Plays the part of the device: it reports its key on every poll, so Right must show up beside
    /// whatever the script holds.
    /// </summary>
    private sealed class HeldKey(Key key) : IInputSource
    {
        public void Poll(RawInput raw) => raw.KeysHeld.Add(key);
    }
}
