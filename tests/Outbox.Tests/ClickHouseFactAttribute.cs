namespace GearRun.Outbox.Tests;

/// <summary>
/// A test that needs a real ClickHouse server. Where none is installed it is skipped with the reason, except in CI,
/// where it runs and fails: CI installs the server first and must not skip these.
/// </summary>
public sealed class ClickHouseFactAttribute : FactAttribute
{
    public ClickHouseFactAttribute()
    {
        if (ClickHouseServer.Missing is { } why && Environment.GetEnvironmentVariable("CI") != "true") Skip = why;
    }
}
