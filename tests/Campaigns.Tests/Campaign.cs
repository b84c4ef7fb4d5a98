namespace GearRun.Campaigns.Tests;

/// <summary>
/// How big a campaign runs. CI runs the short form; GEARRUN_CAMPAIGN=long runs the full one
/// (<c>GEARRUN_CAMPAIGN=long dotnet test tests/Campaigns.Tests -c Release</c>), and each figure is printed.
/// </summary>
public static class Campaign
{
    public static bool Long => string.Equals(Environment.GetEnvironmentVariable("GEARRUN_CAMPAIGN"), "long", StringComparison.OrdinalIgnoreCase);

    public static int Size(int ci, int full) => Long ? full : ci;
}

/// <summary>The campaigns play the game, whose level singletons are static: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CampaignCollection
{
    public const string Name = "Campaigns";
}
