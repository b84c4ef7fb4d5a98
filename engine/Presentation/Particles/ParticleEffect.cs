using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A particle emitter simulated in the engine frame, after the after-all-updates calls, on game time. It draws its
/// randomness from its own generator, seeded once, so rewinding replays exactly the same particles. Playing,
/// stopping, clearing and rewinding take the child effects along unless told otherwise.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>Steps used when jumping to a time, so a jump gives the particles a frame-by-frame run would.</summary>
    private const float JumpStep = 1f / 60f;

    [ThreadStatic] private static List<ParticleEffect>? _family;

    internal int RegistryIndex = -1;

    public bool PlayOnEnable = true;
    public bool Looping = true;

    /// <summary>Seconds in one cycle of emission; a one-shot effect stops emitting after one.</summary>
    public float Duration = 5f;

    public FloatRange StartLifetime = FloatRange.Constant(5f);
    public FloatRange StartSpeed = FloatRange.Constant(5f);
    public FloatRange StartSize = FloatRange.Constant(1f);

    /// <summary>Each particle starts with a colour drawn between these two.</summary>
    public Colour StartColour = Colour.White;
    public Colour StartColourOther = Colour.White;

    /// <summary>How strongly gravity (9.81 down) pulls: 0 none, 1 full.</summary>
    public float Gravity;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public SimulationSpace Space = SimulationSpace.World;

    /// <summary>Size and colour multipliers over a particle's life, from birth to death.</summary>
    public float SizeAtBirth = 1f;
    public float SizeAtDeath = 1f;
    public Colour ColourAtBirth = Colour.White;
    public Colour ColourAtDeath = Colour.White;

    public ParticleLook Look = ParticleLook.Disc;

    /// <summary>Degrees a second a square turns, either way at random.</summary>
    public FloatRange SpinSpeed = FloatRange.Constant(0f);

    /// <summary>Seconds of a streak's motion it is drawn long (a spark at 10 m/s and 0.04 s is 0.4 m).</summary>
    public float StreakTime = 0.04f;

    public int MaxParticles = 1000;

    /// <summary>0 draws a seed from the world's random numbers when the effect is created.</summary>
    public int Seed;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private double _pending;
    private bool _playing;
    private bool _emitting;
    private Rand _random = new(1);
    private int _seed = 1;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Playing, or stopped with particles still finishing their lives.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Seconds into the current cycle. Setting it rewinds and runs the effect forward to that time, emitting as if it
    /// had been playing; whether it plays on afterwards does not change.
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            bool playing = _playing;
            Rewind(false);
            bool emitting = _emitting;
            _emitting = true;
            float remaining = MathF.Max(0f, value);
            while (remaining > 1e-6f)
            {
                float step = MathF.Min(JumpStep, remaining);
                Advance(step);
                remaining -= step;
            }
            _emitting = emitting && _emitting;
            _playing = playing;
        }
    }

    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForFamily(static e => e.Play(false));
            return;
        }
        if (!_emitting)
        {
            _time = 0f;
            _pending = 0;
            _emitting = true;
        }
        _playing = true;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (withChildren)
        {
            ForFamily(static e => e.Stop(false));
            return;
        }
        _emitting = false;
        _playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ForFamily(static e => e.Clear(false));
            return;
        }
        _count = 0;
    }

    /// <summary>Back to time 0 with no particles and the random sequence restarted, so playing again replays the same effect.</summary>
    public void Rewind(bool withChildren = true)
    {
        if (withChildren)
        {
            ForFamily(static e => e.Rewind(false));
            return;
        }
        _count = 0;
        _time = 0f;
        _pending = 0;
        _random.Seed(_seed);
        if (_playing) _emitting = true;
    }

    protected internal override void OnCreate()
    {
        _seed = Seed != 0 ? Seed : World.Random.Range(1, int.MaxValue);
        _random = new Rand(_seed);
    }

    /// <summary>
    /// How many particles this effect can have alive at once: its bursts (once per cycle that a particle's life can
    /// span) and its rate over the longest life, within <see cref="MaxParticles"/>.
    /// </summary>
    public int PoolSize
    {
        get
        {
            float life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
            double cycles = Math.Ceiling(life / MathF.Max(Duration, 1e-3f)) + 1;
            double burst = 0;
            for (int i = 0; i < Bursts.Length; i++) burst += Math.Max(0, Bursts[i].Count);
            double most = burst * (Looping ? cycles : 1) + Math.Ceiling(Math.Max(0f, EmissionRate) * life) + 1;
            return (int)Math.Min(Math.Max(0, MaxParticles), most);
        }
    }

    protected internal override void OnEnable()
    {
        // The pool is made as the effect comes on, not in the frames that emit.
        int pool = PoolSize;
        if (_particles.Length < pool) Array.Resize(ref _particles, pool);
        World.GetSystem<PresentationSystem>().Add(this);
        if (PlayOnEnable && !_playing) Play(false);
    }

    protected internal override void OnDisable() => World.GetSystem<PresentationSystem>().Remove(this);

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        Vector3 pull = new(0f, -9.81f * Gravity * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
        if (_emitting) Emit(dt);
        if (!_emitting && _count == 0 && !Looping) _playing = false;
    }

    private void Emit(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        while (true)
        {
            float room = duration - _time;
            bool cycleEnds = remaining >= room;
            float step = cycleEnds ? room : remaining;
            float start = _time;
            float end = cycleEnds ? duration : _time + step;
            for (int b = 0; b < Bursts.Length; b++)
            {
                ParticleBurst burst = Bursts[b];
                if (burst.Time >= start && burst.Time < end)
                    for (int n = 0; n < burst.Count; n++) Spawn();
            }
            // Rate times the step, not times a difference of times, which loses digits as the time grows.
            _pending += (double)EmissionRate * step;
            while (_pending >= 1.0 - 1e-4)
            {
                _pending -= 1.0;
                Spawn();
            }
            if (!cycleEnds)
            {
                _time = end;
                return;
            }
            remaining -= step;
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            _time = 0f;
            if (remaining <= 0f) return;
        }
    }

    private void Spawn()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (_count >= capacity) return;
        // Only a full pool grows: the one made as the effect came on holds what its settings can have alive at once.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(capacity, Math.Max(16, _particles.Length * 2)));

        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                position = _random.InsideUnitSphere * ShapeRadius;
                direction = position.LengthSquared() > 1e-10f ? Vector3.Normalize(position) : _random.OnUnitSphere;
                break;
            case ParticleShape.Cone:
                Vector2 disc = _random.InsideUnitCircle;
                position = new Vector3(disc * ShapeRadius, 0f);
                float spread = MathF.Tan(MathX.Clamp(ConeAngle, 0f, 89f) * MathX.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                break;
            default:
                position = Vector3.Zero;
                direction = _random.OnUnitSphere;
                break;
        }
        Vector3 velocity = direction * StartSpeed.Draw(_random);
        if (Space == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Draw(_random)),
            StartSize = StartSize.Draw(_random),
            StartColour = StartColour == StartColourOther ? StartColour : Colour.Lerp(StartColour, StartColourOther, _random.Value),
            Angle = Look == ParticleLook.Square ? _random.Value * 360f : 0f,
            Spin = Look == ParticleLook.Square ? SpinSpeed.Draw(_random) * (_random.Value < 0.5f ? -1f : 1f) : 0f,
        };
    }

    internal int WriteDraws(ParticleDraw[] draws, int at)
    {
        bool local = Space == SimulationSpace.Local;
        Matrix4x4 toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        bool streak = Look == ParticleLook.Streak;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            Vector3 motion = streak ? p.Velocity * StreakTime : Vector3.Zero;
            draws[at++] = new ParticleDraw
            {
                Position = local ? Vector3.Transform(p.Position, toWorld) : p.Position,
                Size = p.StartSize * MathX.LerpUnclamped(SizeAtBirth, SizeAtDeath, t),
                Colour = p.StartColour * Colour.Lerp(ColourAtBirth, ColourAtDeath, t),
                Look = Look,
                Angle = p.Angle,
                Streak = local && streak ? Vector3.TransformNormal(motion, toWorld) : motion,
            };
        }
        return at;
    }

    private void ForFamily(Action<ParticleEffect> action)
    {
        List<ParticleEffect> family = _family ??= new();
        int start = family.Count;
        // Appending after what an outer call still walks keeps nested calls (a listener playing another effect) safe.
        SceneObject.GetComponentsInChildren(family);
        // The search skips inactive objects; an effect told to play while hidden still takes the call itself.
        if (!SceneObject.ActiveInHierarchy) family.Add(this);
        for (int i = start; i < family.Count; i++) action(family[i]);
        family.RemoveRange(start, family.Count - start);
    }
}
