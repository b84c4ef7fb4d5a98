using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Libs.Animation;

namespace GearRun.Bench.Libs;

/// <summary>
/// One animation player with 12 registered clips, switching to the next clip with a 0.25 s cross-fade every 0.3 s,
/// for 600 frames at 60 per second. Reported per run of 600 frames; divide by 600 for a frame.
/// </summary>
[MemoryDiagnoser]
public class CrossFadeBenchmarks
{
    public const int Frames = 600;
    private const int ClipCount = 12;

    private HeadlessHost _host = null!;
    private FAnimator _player = null!;
    private readonly MotionClip[] _clips = new MotionClip[ClipCount];
    private OnDoAnything _onComplete = null!;
    private int _completions;
    private int _next;
    private float _sinceSwitch;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < ClipCount; i++) _clips[i] = new MotionClip { Name = $"Clip{i}", Length = 0.8f + 0.1f * i };
        _host.Load("Bench", scene =>
        {
            var hero = new SceneObject("Hero", scene);
            hero.AddComponent<BoneAnimator>();
            _player = hero.AddComponent<FAnimator>();
            for (int i = 0; i < ClipCount; i++) _player.preloadClips.Add(FAnimationClip.GetRuntimeFClip(_clips[i], i % 2 == 0, 1f));
        });
        _onComplete = () => _completions++;
        // Warm up: every clip played once, so the run measures the steady state only.
        RunFrames(ClipCount * 20);
    }

    [Benchmark(Description = "FAnimator, 12 states, cross-fade every 0.3 s, 600 frames")]
    public int CrossFade600Frames()
    {
        RunFrames(Frames);
        return _completions;
    }

    private void RunFrames(int frames)
    {
        _host.World.MakeCurrent();
        for (int f = 0; f < frames; f++)
        {
            _sinceSwitch += _host.Delta;
            if (_sinceSwitch >= 0.3f)
            {
                _sinceSwitch -= 0.3f;
                _next = (_next + 1) % ClipCount;
                _player.Play(_clips[_next], 0.25f, _onComplete, _next % 2 == 0, 1f);
            }
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
