using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Game.Content.Art;
using Zibor.Game.Content.Sounds;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Sound;

namespace Zibor.Game.Tests.Run;

/// <summary>The hero as he runs through day one's real level: his feet, his steps, his slide.</summary>
public sealed class HeroRunTests : IDisposable
{
    private readonly RunFixture _run = new(GameScenes.CreateBuildList());

    public HeroRunTests()
    {
        _run.Host.Start(GameScenes.DayIndex(1));
        _run.Host.Step();
    }

    public void Dispose() => _run.Dispose();

    private static PlatformerCharacter2D Hero => RunFixture.Hero;

    private static IEnumerable<AudioEvent> Sounds(string clip, AudioEventKind kind = AudioEventKind.OneShot) =>
        AudioSystem.Current.History.Where(e => e.Kind == kind && e.Clip == clip);

    /// <summary>Each slipper: the middle of its sole in the world, and the height of the sole's lower end.</summary>
    private static (Vector2 Middle, float Lowest)[] Soles()
    {
        var body = Hero.Transform.Find("Body")!;
        return [Sole(body.Find("LegFront")!.Find("Shin")!), Sole(body.Find("LegBack")!.Find("Shin")!)];

        static (Vector2, float) Sole(Transform shin)
        {
            var middle = shin.TransformPoint(new Vector3(HeroClips.SoleMid, 0f));
            var lowest = MathF.Min(shin.TransformPoint(new Vector3(HeroClips.SoleToe, 0f)).Y, shin.TransformPoint(new Vector3(HeroClips.SoleHeel, 0f)).Y);
            return (new Vector2(middle.X, middle.Y), lowest);
        }
    }

    [Fact]
    public void A_foot_on_the_street_stays_where_it_landed_and_each_landing_is_one_step_heard()
    {
        // At the physics rate: the hero's body moves once a fixed step, so only then is every frame a new place.
        const int fps = 60;
        _run.StartRun();
        _run.Host.RunFor(1f);
        Assert.Equal("Run", Hero.m_Anim!.CurrentStateName);
        var street = Hero.Transform.Position.Y - 0.8f;

        var steps = Sounds(SoundBank.Step.Name).Count();
        var start = Hero.Transform.Position.X;
        var planted = new[] { new List<float>(), new List<float>() };
        var landings = 0;
        var slide = 0f;
        var standingTime = 0f;
        var was = new[] { false, false };
        var at = new[] { 0f, 0f };
        var startTime = _run.Host.Runtime.Clock.Time;
        for (var frame = 0; frame < fps * 2; frame++)
        {
            _run.Host.Step();
            var soles = Soles();
            for (var foot = 0; foot < 2; foot++)
            {
                // A slipper rolls from heel to toe as it stands (sinking a few pixels at most); its middle is what must not slide.
                var standing = soles[foot].Lowest < street + 0.002f;
                Assert.True(soles[foot].Lowest > street - 0.03f, "a foot sinks into the street");
                if (standing && was[foot])
                {
                    slide += MathF.Abs(soles[foot].Middle.X - at[foot]);
                    standingTime += _run.Host.FrameTime;
                }
                else if (standing)
                {
                    landings++;
                }

                was[foot] = standing;
                at[foot] = soles[foot].Middle.X;
            }
        }

        var travelled = MathF.Abs(Hero.Transform.Position.X - start);
        var seconds = (float)(_run.Host.Runtime.Clock.Time - startTime);
        // He runs at his day's speed (each day sets its own).
        var speed = Hero.GetComponent<PlatformerCharacter2D>()!.m_MaxSpeed;
        Assert.InRange(travelled / seconds, 0.95f * speed, 1.05f * speed);

        // A foot that stands moves no more than a tenth of what the street does under him meanwhile.
        Assert.True(standingTime > 0.2f * seconds, $"the feet stood only {standingTime:0.00} s of {seconds:0.00} s");
        Assert.InRange(slide / standingTime, 0f, 0.1f * travelled / seconds);

        // Two steps a cycle, each as a foot lands: as many sounds as landings, a few a second.
        var heard = Sounds(SoundBank.Step.Name).Count() - steps;
        Assert.InRange(heard, landings - 1, landings + 1);
        Assert.InRange(heard / seconds, 4f, 10f);
    }

    [Theory]
    [InlineData(4)] // a quick swipe, over before the slide's start sound is
    [InlineData(60)] // a long slide: the loop starts again once the start sound has played
    public void The_slide_loop_plays_only_while_the_hero_slides(int frames)
    {
        _run.StartRun();
        _run.Host.RunFor(0.5f);
        var channel = SoundManager.instance!.AS_FXMUSIC!;
        bool Looping() => channel.IsPlaying && channel.Loop && channel.Clip == SoundBank.SlideLoop;
        bool Sliding() => Hero.m_Anim!.CurrentStateName == "Slide";

        var loopedWhileSliding = 0;
        _run.Host.Input.HoldKey(Key.Down);
        for (var i = 0; i < frames; i++)
        {
            _run.Host.Step();
            loopedWhileSliding += Sliding() && Looping() ? 1 : 0;
        }

        _run.Host.Input.ReleaseKey(Key.Down);
        Assert.True(_run.Host.RunUntil(() => !Sliding(), 60));
        Assert.True(loopedWhileSliding > 0, "the slide loop never played while he slid");

        for (var i = 0; i < 90; i++)
        {
            Assert.False(Looping(), $"the slide loop plays {i} frames after the slide");
            _run.Host.Step();
        }
    }
}
