using GearRun.Engine;

namespace GearRun.Tests.Shared;

/// <summary>A headless world with two routine hosts, A and B, a frame counter and a shared log.</summary>
public sealed class Rig : IDisposable
{
    public Rig(float delta = 0.1f)
    {
        Host = new HeadlessHost(delta);
        Host.Load("Libs", scene =>
        {
            A = new SceneObject("A", scene).AddComponent<Runner>();
            B = new SceneObject("B", scene).AddComponent<Runner>();
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runner A { get; private set; } = null!;

    public Runner B { get; private set; } = null!;

    public List<string> Log { get; } = new();

    public int Frame => Host.World.Time.FrameCount;

    /// <summary>Adds the entry tagged with the current frame, e.g. "a@3".</summary>
    public void Note(string entry) => Log.Add($"{entry}@{Frame}");

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
