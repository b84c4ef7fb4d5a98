/*
 * Runs a level from its bytes, as the editor does for an edited one, in two ways. One test loads
 * it into a HeadlessHost and has PlayFromHere carry the runner down the track; the other has bots
 * of each skill play it for a balance report.
 */
using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Editor.Tests;

public sealed class PlayAndProveTests
{
    private static readonly string Content = ContentFolder.Find()!;
    private static readonly ContentRegistry Registry = ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());
    private const string Level = "scenes/Level1.scene.json";

    [Fact]
    public void Play_from_here_starts_the_runner_where_the_camera_looks_and_it_runs_on_from_there()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(Content, Level));
        using HeadlessHost host = LevelProof.Load(Content, Registry, Level, bytes, seed: 3);
        Assert.True(PlayFromHere.Carry(host.World, 285f));
        var runners = new List<RunnerCharacterControl>();
        host.World.FindAll(runners);
        // FindAll can return other runners too, so the player is picked by tag; Single throws if
        // none or several carry it.
        RunnerCharacterControl player = runners.Single(r => r.CompareTag("Player"));
        Assert.Equal(285f, player.Transform.Position.Z, 0.01f);
        // The follow camera has to be carried along, to within 20 metres behind the runner's 285,
        // rather than left at the start.
        Assert.True(host.World.FindFirst<GameCamFollow>()!.Transform.Position.Z > 265f);
        host.Press(new System.Numerics.Vector2(540, 1400));
        host.Step(240);
        // As far on as a run from the start gets in those four seconds (it speeds up from a standstill).
        Assert.InRange(player.Transform.Position.Z, 305f, 400f);
    }

    [Fact]
    public async Task The_balance_of_a_level_as_edited_counts_every_skill()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(Content, Level));
        LevelBalance balance = await LevelBalanceRun.RunAsync(Content, Registry, Level, bytes, runsPerSkill: 1);
        Assert.Equal(BotSkill.Grades.Count, balance.Shares.Count);
        Assert.All(balance.Shares, s => Assert.Equal(1, s.Runs));
        // With one run per skill, a Won of 1 means the first grade won its only run.
        Assert.Equal(1, balance.Shares[0].Won);
        Assert.Contains("Balance of Level1", LevelBalanceRun.Describe(balance));
    }
}
