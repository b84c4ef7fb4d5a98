namespace GearRun.Outbox;

/// <summary>
/// One level of the funnel, counted in sessions (one run of the game). A session that started the level and has not
/// won it is still playing it, or left on it; losing and trying again does not end that.
/// </summary>
public sealed record FunnelRow(int Level, int Started, int Won, int Lost, int StillPlaying, int WentOn)
{
    /// <summary>Won over started, 0 with no start.</summary>
    public double WinShare => Started == 0 ? 0 : (double)Won / Started;

    /// <summary>Of the sessions that started the level, the share that later started the next one.</summary>
    public double WentOnShare => Started == 0 ? 0 : (double)WentOn / Started;
}
