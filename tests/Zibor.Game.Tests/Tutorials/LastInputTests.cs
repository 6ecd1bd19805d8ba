/*
 * Drives a headless game with key, gamepad and tap input and checks that one tracker decides both
 * the prompt wording and the sprite for the tutorial hand. The cases share one host and one
 * tracker, so they run in order, each starting from the kind the case before left behind. The
 * closing tap thus proves a return from gamepad to touch.
 */
using System.Numerics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Input;
using Zibor.Game.Content.Art;
using Zibor.Game.Tutorials;

namespace Zibor.Game.Tests.Tutorials;

/// <summary>The tutorials picture and word the input the player used last.</summary>
public sealed class LastInputTests
{
    [Fact]
    public void The_last_input_used_chooses_the_picture_and_the_words()
    {
        using var host = new HeadlessHost(new Zibor.Engine.Scenes.BuildList().Add("empty", static () => { }));
        host.Start(0);
        var tracker = LastInput.Watch(host.Runtime);
        var hand = new Zibor.Engine.Core.GameObject("Hand").AddComponent<TutoHand>(h =>
        {
            h.handSprite = TutorialArt.Hand;
            h.spaceKeySprite = TutorialArt.SpaceKey;
            h.downKeySprite = TutorialArt.DownKey;
            h.padTapSprite = TutorialArt.PadA;
            h.padDownSprite = TutorialArt.PadDown;
        });

        (Action Use, InputKind Kind, string Words, string Tap, string Slide)[] cases =
        [
            (() => { }, InputKind.Touch, "Tap to start", TutorialArt.Hand.Name, TutorialArt.Hand.Name),
            (() => host.PressKey(Key.Down), InputKind.Keyboard, "Press Space to start", TutorialArt.SpaceKey.Name, TutorialArt.DownKey.Name),
            (() => { host.Input.HoldButton(GamepadButton.A); host.Step(); host.Input.ReleaseButton(GamepadButton.A); host.Step(); }, InputKind.Gamepad, "Press A to start", TutorialArt.PadA.Name, TutorialArt.PadDown.Name),
            (() => host.Tap(new Vector2(960, 540)), InputKind.Touch, "Tap to start", TutorialArt.Hand.Name, TutorialArt.Hand.Name),
        ];
        // The first action is empty on purpose: it checks that the kind is Touch before any input
        // has come.
        foreach (var (use, kind, words, tap, slide) in cases)
        {
            use();
            Assert.Equal(kind, tracker.Kind);
            // Text is given no kind, so it must find the current one itself, while SpriteFor below
            // is handed it.
            Assert.Equal(words, TutoTexts.Text("TapToStart"));
            Assert.Equal(tap, hand.SpriteFor(TutoHand.Tap, kind)!.Name);
            Assert.Equal(slide, hand.SpriteFor(TutoHand.Slide, kind)!.Name);
        }

        // A text with no wording of its own for the keys keeps the common one.
        Assert.Equal("TutoAvoidFood", TutoTexts.KeyFor("TutoAvoidFood", InputKind.Keyboard));
        // Report sets the kind without any device input, and the static CurrentKind must follow
        // the tracker that Watch returned.
        tracker.Report(InputKind.Gamepad);
        Assert.Equal(InputKind.Gamepad, LastInput.CurrentKind);

        // A new runtime starts with the hand.
        using var other = new HeadlessHost();
        Assert.Equal(InputKind.Touch, LastInput.Watch(other.Runtime).Kind);
    }
}
