/*
 * Checks the per-level funnel that LevelFunnel.Read computes from a database of recorded sessions.
 * Generate plays four sessions through real outboxes on one file, with a test clock that sets the
 * day of each. One test reads them all, the other only a range of days.
 */
namespace GearRun.Outbox.Tests;

public class LevelFunnelTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Four sessions on four days: A wins 1 to 3 and leaves on 4; B loses 1 twice, wins it, loses 2 and leaves;
    /// C wins 1 and leaves at the win screen; D starts at 3 (progress from an earlier run), loses and is still on it.
    /// </summary>
    private string Generate()
    {
        string path = _folder.File("analytics.db");
        var day = new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero);
        var clock = new TestClock(day);
        // Moves the clock before opening, so the session falls on its day, and closes the outbox
        // before the next one opens the same file. A warning fails the test.
        void Session(int dayOffset, Action<OutboxServices> play)
        {
            clock.Now = day.AddDays(dayOffset);
            using var outbox = AnalyticsOutbox.Open(path, w => Assert.Fail(w), clock);
            play(outbox.Services);
        }
        Session(0, s =>
        {
            for (int n = 1; n <= 3; n++) { Levels.Start(s, n); Levels.Finish(s, n, win: true); }
            Levels.Start(s, 4);
        });
        Session(1, s =>
        {
            Levels.Start(s, 1);
            Levels.Finish(s, 1, win: false);
            // A second loss in the same session: level 1 still shows Lost 1, because sessions are
            // counted and not attempts.
            Levels.Finish(s, 1, win: false);
            Levels.Finish(s, 1, win: true);
            Levels.Start(s, 2);
            Levels.Finish(s, 2, win: false);
        });
        Session(2, s => { Levels.Start(s, 1); Levels.Finish(s, 1, win: true); });
        Session(3, s => { Levels.Start(s, 3); Levels.Finish(s, 3, win: false); });
        return path;
    }

    [Fact]
    public void The_funnel_counts_sessions_per_level()
    {
        List<FunnelRow> funnel = LevelFunnel.Read(Generate());
        // Level 1 was started by A, B and C and won by all three, but C never started level 2, so
        // WentOn is 2. D starts at 3 and does not count as going on from 2. A loss without a later
        // win leaves a session still playing.
        Assert.Equal(
            [
                new FunnelRow(1, Started: 3, Won: 3, Lost: 1, StillPlaying: 0, WentOn: 2),
                new FunnelRow(2, Started: 2, Won: 1, Lost: 1, StillPlaying: 1, WentOn: 1),
                new FunnelRow(3, Started: 2, Won: 1, Lost: 1, StillPlaying: 1, WentOn: 1),
                new FunnelRow(4, Started: 1, Won: 0, Lost: 0, StillPlaying: 1, WentOn: 0),
            ],
            funnel);
        Assert.Equal(2.0 / 3, funnel[0].WentOnShare, 6);
        Assert.Equal(0.5, funnel[1].WinShare, 6);
    }

    [Fact]
    public void Since_and_until_keep_the_sessions_of_those_days()
    {
        string path = Generate();
        var day = new DateTimeOffset(2026, 5, 1, 0, 0, 0, TimeSpan.Zero);
        // The bounds lie at midnight and the sessions at nine, so B and C on the second and third
        // days are kept. A comes before the range and D after it, which leaves level 2 with B's
        // start and no win.
        List<FunnelRow> funnel = LevelFunnel.Read(path, since: day.AddDays(1), until: day.AddDays(3));
        Assert.Equal([(1, 2, 2), (2, 1, 0)], funnel.Select(r => (r.Level, r.Started, r.Won)));
    }
}
