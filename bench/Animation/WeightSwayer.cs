using GearRun.Engine;

namespace GearRun.Bench.Animation;

/// <summary>Moves mixer weights every frame from the graph's preparation, as the animation player does.</summary>
internal sealed class WeightSwayer : IGraphScript
{
    private readonly MixerNode _mixer;
    private float _time;

    public WeightSwayer(MixerNode mixer) => _mixer = mixer;

    public void PrepareFrame(float deltaTime)
    {
        _time += deltaTime;
        for (int i = 0; i < _mixer.InputCount; i++) _mixer.SetInputWeight(i, 0.1f + 0.05f * MathF.Sin(_time + i));
    }
}
