/*
 * Checks the funnel that LevelFunnel computes from an outbox file, over all four FunnelSessions
 * and over a range of days.
 */
namespace GearRun.Outbox.Tests;

public class LevelFunnelTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Generate()
    {
        string path = _folder.File("analytics.db");
        FunnelSessions.Write(path);
        return path;
    }

    [Fact]
    public void The_funnel_counts_sessions_per_level()
    {
        List<FunnelRow> funnel = LevelFunnel.Read(Generate());
        Assert.Equal(FunnelSessions.Funnel, funnel);
        // Of the 3 sessions that started level 1, 2 went on; of the 2 that started level 2, 1 won.
        Assert.Equal(2.0 / 3, funnel[0].WentOnShare, 6);
        Assert.Equal(0.5, funnel[1].WinShare, 6);
    }

    [Fact]
    public void Since_and_until_keep_the_sessions_of_those_days()
    {
        string path = Generate();
        var day = new DateTimeOffset(2026, 5, 1, 0, 0, 0, TimeSpan.Zero);
        // From 2 May 00:00 to 4 May 00:00 only sessions B and C remain. Both start and win level
        // 1, giving (1, 2, 2); only B starts level 2 and loses it, giving (2, 1, 0).
        List<FunnelRow> funnel = LevelFunnel.Read(path, since: day.AddDays(1), until: day.AddDays(3));
        Assert.Equal([(1, 2, 2), (2, 1, 0)], funnel.Select(r => (r.Level, r.Started, r.Won)));
    }
}
