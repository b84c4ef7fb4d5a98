using System.Numerics;
using GearRun.Engine;

namespace GearRun.Bots;

/// <summary>
/// What a bot's skill puts between the path its eye chooses and the line its finger steers for. The finger follows
/// the path chosen <see cref="BotSkill.ReactionDelay"/> ago, as it lies on the ground, not the one chosen now: what
/// the eye has seen since (a glove starting its punch, a crate sliding back, gear come into view) changes the
/// steering only that much later. On top of it the finger strays, a drift whose spread is
/// <see cref="BotSkill.SteeringError"/> and which wanders over <see cref="BotSkill.DriftTime"/>. It has its own
/// generator, so the eye's choices draw the same numbers at every skill.
/// </summary>
internal sealed class BotHand
{
    /// <summary>Metres of each chosen path kept: more than a runner covers in a reaction and the steering's aim.</summary>
    private const int PathSlices = 24;

    private readonly Matrix4x4[] _toWorld;
    private readonly Matrix4x4[] _toLocal;
    private readonly float[][] _paths;
    private readonly float _error;
    private readonly float _keep;
    private readonly float _kick;
    private readonly Random _random;
    private int _next = -1;
    private int _kept;
    private float _stray;

    public BotHand(BotSkill skill, float delta, int seed)
    {
        int frames = (int)MathF.Round(skill.ReactionDelay / delta) + 1;
        _toWorld = new Matrix4x4[frames];
        _toLocal = new Matrix4x4[frames];
        _paths = new float[frames][];
        for (int i = 0; i < frames; i++) _paths[i] = new float[PathSlices];
        _error = skill.SteeringError;
        _keep = MathF.Exp(-delta / BotSkill.DriftTime);
        _kick = _error * MathF.Sqrt(1f - _keep * _keep);
        _random = new Random(unchecked(seed * 7919 + 104729));
        _stray = _error * Normal();
    }

    /// <summary>
    /// Where across the track, relative to the runner now, the finger steers for: the line the eye chose this frame
    /// (<paramref name="line"/> across at <paramref name="ahead"/> metres) as the skill carries it out.
    /// <paramref name="planner"/> holds the path behind that line.
    /// </summary>
    public float Aim(Transform runner, float line, float ahead, BotPlanner planner)
    {
        if (_paths.Length > 1)
        {
            _next = (_next + 1) % _paths.Length;
            _toWorld[_next] = runner.LocalToWorldMatrix;
            _toLocal[_next] = runner.WorldToLocalMatrix;
            planner.Path(_paths[_next]);
            _kept = Math.Min(_kept + 1, _paths.Length);
            // The oldest path kept: a reaction old once the hand has been going that long, the first one until then.
            int then = _kept < _paths.Length ? 0 : (_next + 1) % _paths.Length;
            line = Across(runner, then, ahead);
        }
        if (_error > 0f)
        {
            _stray = _stray * _keep + _kick * Normal();
            line += _stray;
        }
        return line;
    }

    /// <summary>The path chosen at <paramref name="then"/>, where it crosses the runner's aim now, across from the runner now.</summary>
    private float Across(Transform runner, int then, float ahead)
    {
        Vector3 aim = Vector3.Transform(runner.TransformPoint(new Vector3(0f, 0f, ahead)), _toLocal[then]);
        float[] path = _paths[then];
        float at = Math.Clamp(aim.Z / BotPlanner.Slice, 0f, PathSlices - 1);
        int s = Math.Min((int)at, PathSlices - 2);
        float across = path[s] + (path[s + 1] - path[s]) * (at - s);
        return runner.InverseTransformPoint(Vector3.Transform(new Vector3(across, 0f, aim.Z), _toWorld[then])).X;
    }

    /// <summary>A standard normal draw (Box and Muller's).</summary>
    private float Normal()
    {
        double u = 1.0 - _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * _random.NextDouble()));
    }
}
