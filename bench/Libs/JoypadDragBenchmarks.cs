using System.Numerics;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Bench.Libs;

/// <summary>
/// An input hub with a tap and a joypad module under a camera, the pointer pressed, dragged 3 px a frame and released
/// every 60 frames, for 600 frames at 60 per second. Reported per run of 600 frames.
/// </summary>
[MemoryDiagnoser]
public class JoypadDragBenchmarks
{
    public const int Frames = 600;

    private HeadlessHost _host = null!;
    private JoypadControl _pad = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _pad = new JoypadControl();
        var tap = new TapControl();
        _host.Load("Bench", scene =>
        {
            new SceneObject("Cam", scene).AddComponent<SceneCamera>();
            HInput hub = new SceneObject("Hub", scene).AddComponent<HInput>();
            hub.inputs = [tap, _pad];
        });
        RunFrames(120);
    }

    [Benchmark(Description = "HInput, tap + joypad, drag 600 frames")]
    public float Drag600Frames()
    {
        RunFrames(Frames);
        return _pad.MouseDeltaX;
    }

    private void RunFrames(int frames)
    {
        _host.World.MakeCurrent();
        for (int f = 0; f < frames; f++, _frame++)
        {
            int phase = _frame % 60;
            if (phase == 0) _host.Press(new Vector2(540f, 960f));
            else if (phase == 59) _host.Release();
            else _host.MovePointer(_host.Input.PointerPosition + new Vector2(3f, -1f));
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
