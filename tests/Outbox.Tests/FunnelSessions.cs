namespace GearRun.Outbox.Tests;

/// <summary>
/// Four sessions on four days: A wins 1 to 3 and leaves on 4; B loses 1 twice, wins it, loses 2 and leaves;
/// C wins 1 and leaves at the win screen; D starts at 3 (progress from an earlier run), loses and is still on it.
/// </summary>
internal static class FunnelSessions
{
    public static readonly DateTimeOffset FirstDay = new(2026, 5, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>The funnel of these sessions over all four days.</summary>
    public static readonly FunnelRow[] Funnel =
    [
        new FunnelRow(1, Started: 3, Won: 3, Lost: 1, StillPlaying: 0, WentOn: 2),
        new FunnelRow(2, Started: 2, Won: 1, Lost: 1, StillPlaying: 1, WentOn: 1),
        new FunnelRow(3, Started: 2, Won: 1, Lost: 1, StillPlaying: 1, WentOn: 1),
        new FunnelRow(4, Started: 1, Won: 0, Lost: 0, StillPlaying: 1, WentOn: 0),
    ];

    /// <summary>Writes the four sessions into the outbox at <paramref name="path"/>.</summary>
    public static void Write(string path)
    {
        var clock = new TestClock(FirstDay);
        void Session(int dayOffset, Action<OutboxServices> play)
        {
            clock.Now = FirstDay.AddDays(dayOffset);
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
            Levels.Finish(s, 1, win: false);
            Levels.Finish(s, 1, win: true);
            Levels.Start(s, 2);
            Levels.Finish(s, 2, win: false);
        });
        Session(2, s => { Levels.Start(s, 1); Levels.Finish(s, 1, win: true); });
        Session(3, s => { Levels.Start(s, 3); Levels.Finish(s, 3, win: false); });
    }
}
