/*
 * Drives the hero's animator by its parameters alone, with no game logic, and checks which state
 * it reaches and which clip events it fires. Each test gets a fresh host and a hero who has
 * already been stepped into his first state. The tests set parameters on _anim, step the host so
 * that transitions and events happen, then read the state name or the calls gathered in _ears.
 * Parameters keep their values between steps, so the order in which they are set matters.
 */
using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Hosting;
using Zibor.Game.Content.Art;

namespace Zibor.Game.Tests.Content;

public sealed class HeroControllerTests : IDisposable
{
    /// <summary>
    /// Made before the constructor body runs, because the hero built there needs a current runtime.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Animator _anim;
    private readonly ArtStudio.Ears _ears;

    public HeroControllerTests()
    {
        _anim = ArtStudio.Hero(Vector3.Zero);
        _ears = _anim.GameObject.GetComponent<ArtStudio.Ears>()!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A line of a script: parameters to set (bools as 0/1), then the state expected after a few frames.</summary>
    public sealed record Line(string Expect, float? Speed = null, bool? Ground = null, float? VSpeed = null, bool? Slide = null, bool? Death = null);

    /// <summary>
    /// A parameter that a line leaves out keeps its earlier value. In "a slide from the run and
    /// back" Speed is set to 10 once and still holds in the last line, so ending the slide on the
    /// ground leads to Run and not Idle.
    /// </summary>
    public static TheoryData<string, Line[]> Scripts => new()
    {
        { "idle to run and back", [new("Idle"), new("Idle", Speed: 0.005f), new("Run", Speed: 10), new("Idle", Speed: 0)] },
        { "no run in the air", [new("Idle", Ground: false, Speed: 10), new("Run", Ground: true)] },
        { "a jump rises, falls and lands", [new("Run", Speed: 10), new("Jump", Ground: false, VSpeed: 6), new("Jump", VSpeed: 0.5f), new("Fall", VSpeed: -2), new("Run", Ground: true, VSpeed: 0)] },
        { "a jump lands straight on the street", [new("Run", Speed: 10), new("Jump", Ground: false, VSpeed: 6), new("Run", Ground: true)] },
        { "running off a ledge falls", [new("Run", Speed: 10), new("Fall", Ground: false, VSpeed: -1), new("Run", Ground: true)] },
        { "falling from standing", [new("Fall", Ground: false, VSpeed: -1), new("Run", Ground: true, Speed: 10)] },
        { "jumping from standing", [new("Jump", Ground: false, VSpeed: 3)] },
        { "a slide from the run and back", [new("Run", Speed: 10), new("Slide", Slide: true), new("Slide", Ground: false, VSpeed: -1), new("Run", Slide: false, Ground: true)] },
        { "a slide from the air", [new("Run", Speed: 10), new("Jump", Ground: false, VSpeed: 5), new("Slide", Slide: true)] },
        { "death has no way out", [new("Run", Speed: 10), new("Slide", Slide: true), new("Death", Death: true), new("Death", Slide: false), new("Death", Slide: true, Ground: false, VSpeed: 4), new("Death", Ground: true, Speed: 0)] },
        { "death while sliding was asked wins", [new("Death", Death: true, Slide: true)] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_states_follow_the_parameters(string name, Line[] script)
    {
        Assert.NotNull(name);
        foreach (var line in script)
        {
            // Null means leave alone, while 0 and false are real values and are set.
            if (line.Speed is { } speed)
            {
                _anim.SetFloat("Speed", speed);
            }

            if (line.Ground is { } ground)
            {
                _anim.SetBool("Ground", ground);
            }

            if (line.VSpeed is { } v)
            {
                _anim.SetFloat("vSpeed", v);
            }

            if (line.Slide is { } slide)
            {
                _anim.SetBool("Slide", slide);
            }

            if (line.Death is { } death)
            {
                _anim.SetBool("Death", death);
            }

            // Three frames leave room for more than one transition in a row; only the state
            // reached at the end is compared.
            _host.Step(3);
            Assert.Equal(line.Expect, _anim.CurrentStateName);
        }
    }

    [Fact]
    public void The_run_cycle_keeps_pace_with_the_running_speed()
    {
        // Twice as fast, twice the steps: the standing foot keeps still on the street at any speed.
        int Steps(float speed)
        {
            _anim.SetFloat("Speed", speed);
            _host.Step();
            Assert.Equal("Run", _anim.CurrentStateName);
            // Drops what was heard while getting into the run, so only the steps of the next three
            // seconds count.
            _ears.Heard.Clear();
            _host.RunFor(3f);
            return _ears.Heard.Count(h => h == "PlaySFXStep");
        }

        var atTen = Steps(10f);
        // The margin of one step allows for where in the cycle the window opens and closes. If
        // speed 10 gave 24 steps, speed 5 must give 11 to 13 and speed 20 must give 47 to 49.
        Assert.InRange(Steps(5f), (atTen / 2) - 1, (atTen / 2) + 1);
        Assert.InRange(Steps(20f), (atTen * 2) - 1, (atTen * 2) + 1);
    }

    [Fact]
    public void Jump_slide_and_death_call_their_sounds_once_as_they_start()
    {
        _anim.SetFloat("Speed", 10);
        _host.Step();
        // Reaching Run first and clearing the list leaves only the sounds of the states entered
        // below.
        _ears.Heard.Clear();

        _anim.SetBool("Ground", false);
        _anim.SetFloat("vSpeed", 5);
        _host.Step();
        Assert.Equal(["StopRunFX"], _ears.Heard);
        _host.Step(30);
        // Thirty more frames in the air must not fire the event again.
        Assert.Single(_ears.Heard);

        _anim.SetBool("Slide", true);
        _host.Step(40);
        Assert.Equal(["StopRunFX", "PlaySFXSlideBegin"], _ears.Heard);

        _anim.SetBool("Death", true);
        _host.Step(200);
        Assert.Equal(["StopRunFX", "PlaySFXSlideBegin", "PlaySFXDie"], _ears.Heard);
    }

    private sealed class Counter : StateHook
    {
        public int Entered { get; private set; }

        public override void OnStateEnter(Animator animator) => Entered++;
    }

    [Fact]
    public void The_logic_can_hook_every_state_by_name()
    {
        var controller = HeroArt.CreateController();
        // The comparison covers order as well as names, so reordering the states or the parameters
        // fails here.
        Assert.Equal(["Idle", "Run", "Jump", "Fall", "Slide", "Death"], controller.States.Select(s => s.Name));
        Assert.Equal("Idle", controller.DefaultState!.Name);
        Assert.Equal(
            [("Ground", AnimatorParameterType.Bool), ("vSpeed", AnimatorParameterType.Float), ("Speed", AnimatorParameterType.Float), ("Slide", AnimatorParameterType.Bool), ("Death", AnimatorParameterType.Bool)],
            controller.Parameters.Select(p => (p.Name, p.Type)));

        // The way the run's logic attaches its slide and death hooks.
        var slide = new Counter();
        var death = new Counter();
        // Hero creates a controller of its own, so the hooks go on this hero's controller; the one
        // inspected above is attached to no animator.
        var hooked = ArtStudio.Hero(new Vector3(3, 0, 0));
        hooked.Controller!.FindState("Slide")!.AddHook(slide);
        hooked.Controller.FindState("Death")!.AddHook(death);
        _host.Step();
        hooked.SetBool("Slide", true);
        _host.Step(5);
        hooked.SetBool("Death", true);
        _host.Step(5);
        // Each state was held for several frames but entered once. Slide is still true when Death
        // is set, and it must not pull him back for a second entry.
        Assert.Equal((1, 1), (slide.Entered, death.Entered));
    }
}
