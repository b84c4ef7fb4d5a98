using GearRun.Bots;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// Proves a level as it is being edited, unsaved edits included: the good bot and the bad bot each play it headless
/// (one after the other, away from the caller's thread), as the bot table does every shipped level. It is proven when the good bot
/// wins and the bad one loses.
/// </summary>
public sealed record LevelProof(BotRun? Good, BotRun? Bad, string? Problem)
{
    public const int Seed = 7;

    public bool Proven => Good?.Outcome == BotOutcome.Won && Bad?.Outcome == BotOutcome.Lost;

    /// <summary>
    /// Both runs, one after the other on the caller's thread, the world that was current made current again after.
    /// Not on other cores: some of the game's one-of-a-kind components (the HUD's, the level manager's) are still
    /// kept per process, not per world, so a level run beside the editor's own would reach the editor's.
    /// </summary>
    public static LevelProof Run(string contentRoot, ContentRegistry registry, string contentPath, byte[] bytes, int seed = Seed)
    {
        World? current = World.Current;
        BotRun? good = null, bad = null;
        try
        {
            good = Play(contentRoot, registry, contentPath, bytes, BotStyle.Good, seed);
            bad = Play(contentRoot, registry, contentPath, bytes, BotStyle.Bad, seed);
            return new LevelProof(good, bad, null);
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
        {
            return new LevelProof(good, bad, e is ContentException c ? c.OneLine : e.Message);
        }
        finally
        {
            current?.MakeCurrent();
        }
    }

    public static BotRun Play(string contentRoot, ContentRegistry registry, string contentPath, byte[] bytes, BotStyle style, int seed)
    {
        var library = new ContentLibrary(contentRoot, registry);
        library.SetUnsaved(contentPath, bytes);
        using var host = new HeadlessHost(seed: seed, preferences: new Preferences(new MemoryPreferenceStore()));
        library.Settings.ApplyTo(host.World);
        host.Load(library.Scene(contentPath));
        host.Step(5); // everything has started and settled on the ground
        return new LevelBot(host, style, seed).Play(ContentLibrary.SceneNameOf(contentPath));
    }

    public override string ToString()
    {
        if (Problem != null) return "Not proven: " + Problem;
        return (Proven ? "Proven" : "Not proven") + $": the good bot {Describe(Good)}, the bad bot {Describe(Bad)}.";
    }

    private static string Describe(BotRun? run) => run == null
        ? "did not play"
        : $"{run.Outcome.ToString().ToLowerInvariant()} in {run.Seconds:0.0} s (gear gained {run.Gained}, worn {run.WornAtLine} at the line)";
}
