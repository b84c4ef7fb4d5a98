/*
 * Runs particle effects in a headless world, frame by frame, and checks their counts, motion,
 * replay and draw data. Effect loads a scene with one effect that waits for Play and has a fixed
 * seed, so a test picks the start and gets repeatable random values. Tests that need several
 * effects build their own scene. Expected counts follow from the step length: 1/60 s by default,
 * or 1/16 s where times must fall exactly on frame edges.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

[Collection(RunsAloneCollection.Name)]
public class ParticleTests
{
    /// <summary>
    /// The callback has run by the time Load returns, so the captured effect is set. The caller's
    /// setUp runs last and can override the defaults given here.
    /// </summary>
    private static ParticleEffect Effect(HeadlessHost host, Action<ParticleEffect> setUp)
    {
        ParticleEffect effect = null!;
        host.Load("Fx", scene =>
        {
            effect = new SceneObject("Fx", scene).AddComponent<ParticleEffect>();
            effect.PlayOnEnable = false;
            effect.Seed = 7;
            setUp(effect);
        });
        return effect;
    }

    /// <summary>
    /// Emits from bursts alone, 30 at the start and 10 at half a second. Emission lasts 2 s, longer
    /// than the last particle lives, so the effect is empty before it stops playing.
    /// </summary>
    private static void Burst(ParticleEffect e)
    {
        e.Looping = false;
        e.Duration = 2f;
        e.EmissionRate = 0f;
        e.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 10)];
        e.StartLifetime = FloatRange.Constant(1f);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_one_shot_effect_then_stops_playing()
    {
        using var host = new HeadlessHost(delta: 1f / 16f); // exact in binary, so frame edges fall exactly on the burst times
        ParticleEffect fx = Effect(host, Burst);
        // A step without Play must emit nothing, as PlayOnEnable is off.
        host.Step();
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        var counts = new List<int>();
        // Index k of counts stands for k/16 s after the start: 8 is 0.5 s, where the second burst
        // comes, 16 is 1 s, where the first lot ends, and 24 is 1.5 s, where the second ends.
        // Forty frames are 2.5 s, past the 2 s duration.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            counts.Add(fx.ParticleCount);
        }
        // 30 at once, 10 more at 0.5 s; each lot gone one second after it came; emission ends at 2 s.
        Assert.Equal(30, counts[0]);
        Assert.Equal(30, counts[7]);
        Assert.Equal(40, counts[8]);
        Assert.Equal(40, counts[15]);
        Assert.Equal(10, counts[16]);
        Assert.Equal(10, counts[23]);
        Assert.Equal(0, counts[24]);
        Assert.False(fx.IsEmitting);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, counts[^1]);
    }

    [Fact]
    public void A_rate_emits_steadily_and_stopping_lets_the_live_particles_finish()
    {
        using var host = new HeadlessHost();
        ParticleEffect fx = Effect(host, e =>
        {
            e.EmissionRate = 10f;
            e.StartLifetime = FloatRange.Constant(2f);
        });
        fx.Play();
        // Sixty steps are one second, so a rate of 10 gives 10 particles, none of them old enough
        // to end.
        host.Step(60);
        Assert.Equal(10, fx.ParticleCount);
        host.Step(120);
        Assert.InRange(fx.ParticleCount, 19, 21); // rate x lifetime once steady
        Assert.True(fx.IsPlaying);

        fx.Stop();
        // Stop ends playing at once, while IsAlive stays true until the last particle is gone.
        Assert.False(fx.IsPlaying);
        int atStop = fx.ParticleCount;
        host.Step(60);
        Assert.InRange(fx.ParticleCount, 1, atStop - 1);
        Assert.True(fx.IsAlive);
        // With the 60 steps before, this makes 121 steps, one more than the 2 s lifetime, so a
        // particle emitted just before the stop has ended too.
        host.Step(61);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_emits_into_the_pool_made_as_it_came_on(bool burst)
    {
        using var host = new HeadlessHost();
        ParticleEffect fx = Effect(host, e =>
        {
            if (burst) Burst(e);
            else e.EmissionRate = 20f;
            // Set after Burst, so it replaces the constant lifetime of 1 s given there.
            e.StartLifetime = new FloatRange(0.4f, 0.9f);
            e.MaxParticles = 200;
        });
        // Lets the effect come on and make its pool before the count begins, so those allocations
        // stay out of it.
        host.Step(2);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        fx.Play();
        host.Step(150);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        // After 150 steps, or 2.5 s, the burst effect has passed its 2 s duration and its last
        // particles, born at 0.5 s, ended by 1.4 s. The steady one holds about 20 x 0.65 = 13, far
        // below the pool's 200. This shows that particles really were emitted while nothing was
        // allocated.
        Assert.True(burst ? fx.ParticleCount == 0 && !fx.IsPlaying : fx.ParticleCount > 10);
    }

    [Fact]
    public void Rewinding_and_playing_again_replays_the_same_particles()
    {
        using var host = new HeadlessHost();
        ParticleEffect fx = Effect(host, e =>
        {
            e.Shape = ParticleShape.Sphere;
            e.StartSpeed = new FloatRange(1f, 4f);
            e.StartSize = new FloatRange(0.1f, 0.3f);
            e.Gravity = 1f;
            e.Bursts = [new ParticleBurst(0f, 20)];
        });
        fx.Play();
        host.Step(20);
        // Copied out, because the effect goes on changing its particles when it is rewound and
        // stepped.
        Particle[] first = fx.Particles.ToArray();

        // Play is not called again: rewinding goes back to time zero and the effect plays on from
        // there. The same seed and the same steps must give equal particles, not just near ones.
        fx.Rewind();
        Assert.Equal(0, fx.ParticleCount);
        Assert.Equal(0f, fx.Time);
        host.Step(20);
        Assert.Equal(first, fx.Particles.ToArray());

        // Setting the time reaches the same moment without the host's 20 steps, so positions are
        // held to a thousandth and not to exact equality.
        fx.Time = 20f / 60f;
        Assert.Equal(first.Length, fx.ParticleCount);
        for (int i = 0; i < first.Length; i++)
            Assert.True(Vector3.Distance(first[i].Position, fx.Particles[i].Position) < 1e-3f, $"particle {i} after a jump to the same time");
    }

    [Fact]
    public void Child_effects_play_and_stop_with_their_parent()
    {
        using var host = new HeadlessHost();
        ParticleEffect parent = null!, child = null!, hiddenChild = null!;
        host.Load("Fx", scene =>
        {
            var o = new SceneObject("Win", scene);
            parent = o.AddComponent<ParticleEffect>();
            var c = Ui.Child(o, "Sparks");
            child = c.AddComponent<ParticleEffect>();
            var h = Ui.Child(o, "Off");
            hiddenChild = h.AddComponent<ParticleEffect>();
            h.SetActive(false);
            parent.PlayOnEnable = child.PlayOnEnable = hiddenChild.PlayOnEnable = false;
        });
        // Brings the effects on before Play is called. The switched-off child stays off, and Play
        // on the parent must pass it by.
        host.Step();
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.False(hiddenChild.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        // Playing a child must not start its parent: control passes down the hierarchy, not up.
        child.Play(withChildren: false);
        Assert.False(parent.IsPlaying);
    }

    [Fact]
    public void Local_particles_move_with_their_emitter_and_world_ones_stay_behind()
    {
        using var host = new HeadlessHost();
        ParticleEffect world = null!, local = null!;
        host.Load("Fx", scene =>
        {
            foreach (SimulationSpace space in new[] { SimulationSpace.World, SimulationSpace.Local })
            {
                var e = new SceneObject(space.ToString(), scene).AddComponent<ParticleEffect>();
                e.Space = space;
                e.EmissionRate = 0f;
                // No speed and a point shape keep both particles exactly on their emitter, so the
                // positions below can be compared without a tolerance.
                e.StartSpeed = FloatRange.Constant(0f);
                e.Shape = ParticleShape.Point;
                e.Bursts = [new ParticleBurst(0f, 1)];
                if (space == SimulationSpace.World) world = e; else local = e;
            }
        });
        // Play is not called here, so the effects start by themselves. The particles must be born
        // at the origin before the emitters move, or both would be drawn at the new place.
        host.Step();
        world.Transform.Position = local.Transform.Position = new Vector3(0, 0, 5);
        host.Step();

        ReadOnlySpan<ParticleDraw> drawn = host.World.GetSystem<PresentationSystem>().DrawList.Particles;
        Assert.Equal(2, drawn.Length);
        Assert.Contains(drawn.ToArray(), d => d.Position == Vector3.Zero);
        Assert.Contains(drawn.ToArray(), d => d.Position == new Vector3(0, 0, 5));
    }

    [Fact]
    public void Squares_turn_at_their_spin_and_streaks_are_drawn_along_their_motion()
    {
        using var host = new HeadlessHost(delta: 1f / 16f);
        ParticleEffect squares = null!, streaks = null!;
        host.Load("Looks", scene =>
        {
            foreach (ParticleLook look in (ParticleLook[])[ParticleLook.Square, ParticleLook.Streak])
            {
                var e = new SceneObject(look.ToString(), scene).AddComponent<ParticleEffect>();
                e.Seed = 3;
                e.Look = look;
                e.Looping = false;
                e.EmissionRate = 0f;
                // Outlives the test, so no particle ends and an index means the same particle
                // before and after the steps.
                e.StartLifetime = FloatRange.Constant(5f);
                e.StartSpeed = FloatRange.Constant(8f);
                e.SpinSpeed = FloatRange.Constant(160f);
                e.StreakTime = 0.05f;
                e.Bursts = [new ParticleBurst(0f, 12)];
                if (look == ParticleLook.Square) squares = e; else streaks = e;
            }
        });
        host.Step();
        Particle[] before = squares.Particles.ToArray();
        host.Step(2);
        // Two steps of 1/16 s at 160 a second turn a square by 20. The absolute value allows for
        // spin in either direction.
        for (int i = 0; i < before.Length; i++)
            Assert.Equal(160f * 2f / 16f, MathF.Abs(squares.Particles[i].Angle - before[i].Angle), 3);
        Assert.All(streaks.Particles.ToArray(), p => Assert.Equal(0f, p.Angle));

        ReadOnlySpan<ParticleDraw> drawn = host.World.GetSystem<PresentationSystem>().DrawList.Particles;
        // Pairs the streak draws with the effect's particles by order, so the draw list must keep
        // that order. The final count of 12 stops the loop from passing with no streaks drawn. A
        // speed of 8 over a streak time of 0.05 gives a length of 0.4.
        int seen = 0;
        foreach (ParticleDraw d in drawn)
        {
            if (d.Look != ParticleLook.Streak) continue;
            Particle p = streaks.Particles[seen++];
            Assert.True(Vector3.Distance(p.Velocity * 0.05f, d.Streak) < 1e-4f, $"streak {d.Streak} for velocity {p.Velocity}");
        }
        Assert.Equal(12, seen);
    }
}
