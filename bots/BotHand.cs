using System.Numerics;
using GearRun.Engine;

namespace GearRun.Bots;

/// <summary>
/// What a bot's skill puts between the line its eye chooses and the line its finger steers for. The chosen line is
/// kept as a point on the ground and steered for only <see cref="BotSkill.ReactionDelay"/> later, by when the
/// runner has run on (so it dodges late, and a bend's line comes late too); on top of it the finger strays, a drift
/// whose spread is <see cref="BotSkill.SteeringError"/> and which wanders over <see cref="BotSkill.DriftTime"/>.
/// It has its own generator, so the eye's choices draw the same numbers at every skill.
/// </summary>
internal sealed class BotHand
{
    private readonly Vector3[] _chosen;
    private readonly float _error;
    private readonly float _keep;
    private readonly float _kick;
    private readonly Random _random;
    private int _next = -1;
    private float _stray;

    public BotHand(BotSkill skill, float delta, int seed)
    {
        _chosen = new Vector3[(int)MathF.Round(skill.ReactionDelay / delta) + 1];
        _error = skill.SteeringError;
        _keep = MathF.Exp(-delta / BotSkill.DriftTime);
        _kick = _error * MathF.Sqrt(1f - _keep * _keep);
        _random = new Random(unchecked(seed * 7919 + 104729));
        _stray = _error * Normal();
    }

    /// <summary>
    /// Where across the track, relative to the runner now, the finger steers for, given the line the eye chose this
    /// frame: <paramref name="line"/> across at <paramref name="ahead"/> metres ahead.
    /// </summary>
    public float Aim(Transform runner, float line, float ahead)
    {
        if (_chosen.Length > 1)
        {
            Vector3 point = runner.TransformPoint(new Vector3(line, 0f, ahead));
            // Until the first choice is a reaction old, the finger holds to it.
            if (_next < 0) Array.Fill(_chosen, point);
            _next = (_next + 1) % _chosen.Length;
            _chosen[_next] = point;
            line = runner.InverseTransformPoint(_chosen[(_next + 1) % _chosen.Length]).X;
        }
        if (_error > 0f)
        {
            _stray = _stray * _keep + _kick * Normal();
            line += _stray;
        }
        return line;
    }

    /// <summary>A standard normal draw (Box and Muller's).</summary>
    private float Normal()
    {
        double u = 1.0 - _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * _random.NextDouble()));
    }
}
