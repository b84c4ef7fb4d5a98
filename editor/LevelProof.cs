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

    /// <summary>Both runs side by side on spare cores (each world keeps its own game singletons); the caller goes on meanwhile.</summary>
    public static Task<LevelProof> RunAsync(string contentRoot, ContentRegistry registry, string contentPath, byte[] bytes, int seed = Seed)
    {
        Task<BotRun> good = Task.Run(() => Play(contentRoot, registry, contentPath, bytes, BotStyle.Good, seed));
        Task<BotRun> bad = Task.Run(() => Play(contentRoot, registry, contentPath, bytes, BotStyle.Bad, seed));
        return Task.WhenAll(good, bad).ContinueWith(_ =>
        {
            Exception? failure = good.Exception?.InnerException ?? bad.Exception?.InnerException;
            return new LevelProof(good.IsCompletedSuccessfully ? good.Result : null, bad.IsCompletedSuccessfully ? bad.Result : null,
                failure == null ? null : failure is ContentException c ? c.OneLine : failure.Message);
        }, TaskScheduler.Default);
    }

    public static BotRun Play(string contentRoot, ContentRegistry registry, string contentPath, byte[] bytes, BotStyle style, int seed)
    {
        using HeadlessHost host = Load(contentRoot, registry, contentPath, bytes, seed);
        return new LevelBot(host, style, seed).Play(ContentLibrary.SceneNameOf(contentPath));
    }

    /// <summary>A fresh headless world with the level as edited loaded and settled, on a library of its own.</summary>
    public static HeadlessHost Load(string contentRoot, ContentRegistry registry, string contentPath, byte[] bytes, int seed)
    {
        var library = new ContentLibrary(contentRoot, registry);
        library.SetUnsaved(contentPath, bytes);
        var host = new HeadlessHost(seed: seed, preferences: new Preferences(new MemoryPreferenceStore()));
        library.Settings.ApplyTo(host.World);
        host.Load(library.Scene(contentPath));
        host.Step(5); // everything has started and settled on the ground
        return host;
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
