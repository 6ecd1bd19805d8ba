/*
 * Checks the HUD's score counter: its padded text, the floor at zero, the colour flash on a change
 * and the memory it uses. The constructor puts a UIText and a ScoreLevel that writes to it on one
 * object, once the HudFixture field is set. Tests change the score, step the fixture's host so
 * that the flash can run, then read the text and its colour. PeakTowards does the stepping where
 * the strength of a flash matters.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

public sealed class ScoreLevelTests : IDisposable
{
    private static readonly Color Rest = Color.FromHex("#FFF4DC");

    private readonly HudFixture _hud = new();
    private readonly UIText _text;
    private readonly ScoreLevel _score;

    public ScoreLevelTests()
    {
        var go = new GameObject("Score");
        _text = go.AddComponent<UIText>(t => t.Color = Rest);
        _score = go.AddComponent<ScoreLevel>(s => s.tScore = _text);
    }

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void The_score_starts_at_six_zeros_floors_at_zero_and_pads_what_follows()
    {
        Assert.Same(_score, ScoreLevel.instance);
        Assert.Equal("000000", _text.Text);

        _score.IncreaseScore(new EncryptedValue(100));
        // Takes 150 from 100: the score must stop at 0, not go to -50, so the next gain of 30
        // shows 000030.
        _score.DecreaseScore(new EncryptedValue(150));
        Assert.Equal(0, _score.GetScoreLevel().ToInt());
        Assert.Equal("000000", _text.Text);

        _score.IncreaseScore(new EncryptedValue(30));
        Assert.Equal("000030", _text.Text);
        _score.IncreaseScore(new EncryptedValue(123_456));
        Assert.Equal("123486", _text.Text);
    }

    [Fact]
    public void A_gain_flashes_green_and_a_loss_red_and_each_comes_back_to_rest()
    {
        _score.IncreaseScore(new EncryptedValue(30));
        // PeakTowards steps 120 frames, so the flash must also be over before the resting colour
        // is checked.
        var peak = PeakTowards(Color.Green);
        Assert.True(peak > 0.99f, $"the gain reached {peak} of green");
        Assert.Equal(Rest, _text.Color);

        _score.DecreaseScore(new EncryptedValue(150));
        peak = PeakTowards(Color.Red);
        Assert.True(peak > 0.99f, $"the loss reached {peak} of red");
        Assert.Equal(Rest, _text.Color);
    }

    [Fact]
    public void Overlapping_gains_still_end_on_the_resting_colour()
    {
        // The changes come 5, 3 and 2 frames apart, while earlier flashes may still run. A flash
        // that took its starting colour as the resting one could end on a mix of tints here.
        _score.IncreaseScore(new EncryptedValue(30));
        _hud.Host.Step(5);
        _score.IncreaseScore(new EncryptedValue(30));
        _hud.Host.Step(3);
        _score.DecreaseScore(new EncryptedValue(150));
        _hud.Host.Step(2);
        _score.IncreaseScore(new EncryptedValue(60));

        _hud.Host.RunFor(2f);
        Assert.Equal(Rest, _text.Color);
    }

    [Fact]
    public void Hiding_the_score_mid_flash_brings_it_back_at_rest()
    {
        _score.IncreaseScore(new EncryptedValue(30));
        _hud.Host.Step(5);
        _score.GameObject.SetActive(false);
        _score.GameObject.SetActive(true);
        // No frame runs between hiding and showing, so the colour must be back at once.
        Assert.Equal(Rest, _text.Color);

        _score.IncreaseScore(new EncryptedValue(30));
        _hud.Host.RunFor(2f);
        Assert.Equal(Rest, _text.Color);
    }

    [Fact]
    public void Gains_and_losses_of_a_small_score_allocate_nothing_once_seen()
    {
        // A level's pickups: the value re-protected, its text shown, a flash each, frames between.
        void Play()
        {
            for (var i = 0; i < 60; i++)
            {
                _score.IncreaseScore(new EncryptedValue(5));
                _hud.Host.Step(2);
            }

            // Sixty gains of 5 make 300, so this loss ends the round at 0 and the second round
            // passes through the same scores as the first: 5, 10, up to 300.
            _score.DecreaseScore(new EncryptedValue(300));
            _hud.Host.RunFor(2f);
        }

        Play();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("000000", _text.Text);
        Assert.Equal(Rest, _text.Color);
    }

    [Fact]
    public void Gains_of_a_large_score_make_no_new_text_and_show_it_padded()
    {
        // Past the small numbers every score is new: it is kept as a number and written into the text's buffer.
        var pickup = new EncryptedValue(1_000);
        void Play()
        {
            for (var i = 0; i < 60; i++)
            {
                _score.IncreaseScore(pickup);
                _hud.Host.Step(2);
            }

            _hud.Host.RunFor(2f);
        }

        // The first round ends at 60,000 and the second runs from 61,000 to 120,000, so texts kept
        // from the first can't help the second.
        Play();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("120000", _text.Text);
        Assert.Equal(EncryptedValue.ENCRYPTVALUE(120_000), _score.GetScoreLevel().Value);
    }

    /// <summary>Runs the flash out; how close it came to <paramref name="target"/>, 1 being there.</summary>
    private float PeakTowards(Color target)
    {
        // Starts at 0, so a colour moving away from the target, which gives a negative value,
        // can't lower the result. A distance a quarter of the starting one gives 1 - 0.25 = 0.75.
        var best = 0f;
        for (var i = 0; i < 120; i++)
        {
            _hud.Host.Step();
            var c = _text.Color;
            var distance = MathF.Abs(c.R - target.R) + MathF.Abs(c.G - target.G) + MathF.Abs(c.B - target.B);
            var start = MathF.Abs(Rest.R - target.R) + MathF.Abs(Rest.G - target.G) + MathF.Abs(Rest.B - target.B);
            best = MathF.Max(best, 1f - (distance / start));
        }

        return best;
    }
}
