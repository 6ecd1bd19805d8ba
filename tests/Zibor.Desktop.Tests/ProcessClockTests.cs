namespace Zibor.Desktop.Tests;

public sealed class ProcessClockTests
{
    // The command name may hold spaces and parentheses; the start time is the 22nd field in all.
    private const string Stat = "4242 (zibor (my) game) S 1 4242 4242 0 -1 4194304 900 0 0 0 12 3 0 0 20 0 9 0 12345 300000000 5000 18446744073709551615";

    [Theory]
    [InlineData("130.00 999.00", Stat, true, 6.55)]
    [InlineData("130.00", Stat, true, 6.55)]
    [InlineData("100.00 5.00", Stat, true, 0)] // a clock read before the start: never negative
    [InlineData("not a number", Stat, false, 0)]
    [InlineData("130.00 1.00", "4242 zibor S 1", false, 0)]
    [InlineData("130.00 1.00", "4242 (zibor) S 1 2 3", false, 0)]
    public void The_time_since_start_comes_from_the_uptime_and_the_stat_line(string uptime, string stat, bool parses, double seconds)
    {
        Assert.Equal(parses, ProcessClock.TryParse(uptime, stat, 100, out var read));
        Assert.Equal(seconds, read, 3);
    }

    [Fact]
    public void This_process_has_been_running_a_short_positive_time()
    {
        var since = ProcessClock.SinceStart;
        Assert.InRange(since, 0, TimeSpan.FromHours(1).TotalSeconds);
        Assert.True(ProcessClock.SinceStart >= since);
    }
}
