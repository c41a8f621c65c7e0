/*
 * Runs particle effects inside a real game host and checks emission, lifetime, forces, simulation
 * space, restarts and random numbers. A test builds an effect through MakeEffect, advances the
 * host in frames of Dt, then reads the particle count or the particles themselves. MakeEffect
 * switches off rate, speed and shape radius, so that only what a test turns on can add or move
 * particles. The host is a field because the two random-number tests replace it in the middle of a
 * test.
 */
using System.Numerics;
using Lumberlight.Engine.Particles;

namespace Lumberlight.Engine.Tests.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    private const float Dt = 0.02f;
    private GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Configures the effect while its object is inactive and activates it last, so settings such
    /// as playOnAwake and a burst at time 0 are in place before the effect can start. The defaults
    /// are a one-shot of 1 s whose particles live 2 s and stay where they were born; setup runs
    /// after them and may override any of them.
    /// </summary>
    private static ParticleEffect MakeEffect(Action<ParticleEffect>? setup = null, Vector3 position = default)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        go.transform.position = position;
        var e = go.AddComponent<ParticleEffect>();
        e.rateOverTime = 0f;
        e.startSpeed = 0f;
        e.shapeRadius = 0f;
        e.startLifetime = 2f;
        e.duration = 1f;
        e.looping = false;
        setup?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Bursts_emit_their_count_once_per_cycle()
    {
        // The second burst fires at 0.5 s and again at 0.7 s. The readings at about 0.02, 0.62,
        // 0.92 and 1.42 s therefore give 12, 12 + 3 = 15, 15 + 3 = 18 and still 18. The 2 s
        // lifetime outlasts the test, so no death lowers the count.
        var once = MakeEffect(e => e.bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 3, cycles: 2, repeatInterval: 0.2f)]);
        var looped = MakeEffect(e =>
        {
            e.bursts = [new ParticleBurst(0f, 12)];
            e.looping = true;
            e.startLifetime = 10f;
        });

        _host.RunFrame(Dt);
        Assert.Equal(12, once.particleCount);
        _host.RunSeconds(0.6f, Dt);
        Assert.Equal(15, once.particleCount);
        _host.RunSeconds(0.3f, Dt);
        Assert.Equal(18, once.particleCount);
        _host.RunSeconds(0.5f, Dt);
        Assert.Equal(18, once.particleCount);
        // The 1 s duration is over, so emission has ended although 18 particles are still alive.
        Assert.False(once.isEmitting);

        // The loop has passed 1 s once, so its burst at time 0 has fired twice: 2 × 12 = 24. The
        // 10 s lifetime keeps the first twelve in the count.
        Assert.Equal(24, looped.particleCount);
        Assert.True(looped.isEmitting);
    }

    [Fact]
    public void Rate_emits_steadily_and_max_particles_caps_it()
    {
        var e = MakeEffect(e =>
        {
            e.rateOverTime = 50f;
            e.looping = true;
            e.startLifetime = 100f;
        });
        _host.RunSeconds(1f, Dt);
        // 50 per second for 1 s gives 50; one either way allows for rounding in the summed frame
        // times.
        Assert.InRange(e.particleCount, 49, 51);
        // Without the cap the next second would bring the count to about 100. The long lifetime
        // means that the cap alone holds it at 60.
        e.maxParticles = 60;
        _host.RunSeconds(1f, Dt);
        Assert.Equal(60, e.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_live_particles_finish_their_lives()
    {
        var e = MakeEffect(e =>
        {
            e.rateOverTime = 100f;
            e.looping = true;
            e.startLifetime = 0.5f;
        });
        _host.RunSeconds(0.3f, Dt);
        var live = e.particleCount;
        // About 30 are expected, 100 per second for 0.3 s, and none has reached its 0.5 s lifetime
        // yet.
        Assert.True(live > 20);

        e.Stop();
        Assert.False(e.isPlaying);
        Assert.False(e.isEmitting);
        _host.RunFrame(Dt);
        Assert.InRange(e.particleCount, 1, live);
        // Together with the frame above this makes 0.52 s since Stop, longer than the youngest
        // particle can live.
        _host.RunSeconds(0.5f, Dt);
        Assert.Equal(0, e.particleCount);
        Assert.True(e.isStopped);

        e.Play();
        _host.RunSeconds(0.2f, Dt);
        Assert.True(e.particleCount > 0);
        // Clear removes live particles at once, with no frame run in between, unlike Stop, which
        // lets them age out.
        e.Clear();
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Particles_live_their_lifetime_and_fade_over_it()
    {
        var e = MakeEffect(e =>
        {
            e.bursts = [new ParticleBurst(0f, 5)];
            e.startLifetime = 0.5f;
            e.duration = 0.1f;
            e.startSize = 2f;
            e.endSizeMultiplier = 0f;
            e.startColor = Color.Red;
            e.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        });
        _host.RunFrame(Dt); // born at the end of this frame
        _host.RunFrames(12, 0.02f); // age 0.24
        // Age 0.24 of 0.5 is 48% of the life. Size goes from 2 towards 0, so it is 2 × (1 - 0.48)
        // = 1.04. The start colour is multiplied by the gradient, so red keeps its hue and alpha
        // falls to 0.52.
        var p = e.particles[0];
        Assert.Equal(0.24f, p.age, 3);
        Assert.Equal(1.04f, p.size, 3);
        Assert.Equal(new Color(1f, 0f, 0f, 0.52f), p.color with { a = MathF.Round(p.color.a, 3) });
        // The 0.1 s duration ended long ago; live particles alone keep the effect playing.
        Assert.True(e.isPlaying);

        _host.RunFrames(12, 0.02f); // 0.48
        Assert.Equal(5, e.particleCount);
        _host.RunFrames(2, 0.02f); // 0.52
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying); // a finished non-looping effect stops by itself
    }

    [Fact]
    public void Force_field_pulls_listed_particles_towards_itself()
    {
        var fieldObject = new GameObject("Target");
        fieldObject.transform.position = new Vector3(10f, 0f, 0f);
        var field = fieldObject.AddComponent<ParticleForceField>();
        field.strength = 4f;
        field.range = 20f;

        var pulled = MakeEffect(e =>
        {
            e.bursts = [new ParticleBurst(0f, 1)];
            e.influences.Add(field);
            // World space keeps the particle's motion independent of the effect's own transform.
            e.simulationSpace = ParticleSimulationSpace.World;
        });
        var free = MakeEffect(e => e.bursts = [new ParticleBurst(0f, 1)]);

        _host.RunFrame(Dt);
        _host.RunSeconds(1f, Dt);
        var p = pulled.particles[0].position;
        // After about 1 s from rest that is 4 × 1² / 2 = 2. The range leaves room for the error of
        // stepping in 0.02 s frames.
        Assert.InRange(p.X, 1.8f, 2.2f); // about a t² / 2 with a = 4
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(Vector3.Zero, free.particles[0].position);

        // Out of range or switched off: no pull.
        field.range = 1f;
        var speed = pulled.particles[0].velocity;
        _host.RunFrame(Dt);
        Assert.Equal(speed, pulled.particles[0].velocity);
        field.range = 20f;
        field.enabled = false;
        _host.RunFrame(Dt);
        Assert.Equal(speed, pulled.particles[0].velocity);
    }

    /// <summary>
    /// Particle positions are read in world coordinates in both modes. That is why the local
    /// particle, which has not moved relative to its object, reads (0, 0, 5) once the object has
    /// moved there.
    /// </summary>
    [Fact]
    public void Local_particles_follow_the_object_and_world_particles_stay()
    {
        var local = MakeEffect(e => e.bursts = [new ParticleBurst(0f, 1)]);
        var world = MakeEffect(e =>
        {
            e.bursts = [new ParticleBurst(0f, 1)];
            e.simulationSpace = ParticleSimulationSpace.World;
        });
        _host.RunFrame(Dt);
        local.transform.position = new Vector3(0f, 0f, 5f);
        world.transform.position = new Vector3(0f, 0f, 5f);
        _host.RunFrame(Dt);
        Assert.Equal(new Vector3(0f, 0f, 5f), local.particles[0].position);
        Assert.Equal(Vector3.Zero, world.particles[0].position);
    }

    [Fact]
    public void Play_restarts_a_one_shot_but_not_a_running_loop_and_time_scale_zero_freezes()
    {
        var hit = MakeEffect(e =>
        {
            e.bursts = [new ParticleBurst(0f, 4)];
            // With this off, activation does not start the effect, so the first frame leaves the
            // count at 0.
            e.playOnAwake = false;
        });
        _host.RunFrame(Dt);
        Assert.Equal(0, hit.particleCount);
        hit.Play();
        _host.RunFrame(Dt);
        // Playing the one-shot again starts its cycle anew and keeps the particles already out: 4
        // + 4 = 8.
        hit.Play();
        _host.RunFrame(Dt);
        Assert.Equal(8, hit.particleCount);

        var loop = MakeEffect(e =>
        {
            e.bursts = [new ParticleBurst(0f, 4)];
            e.looping = true;
        });
        _host.RunFrame(Dt);
        // The loop is still in its first second, so a restart would be the only source of a second
        // burst; the count staying at 4 shows that there was none.
        loop.Play();
        _host.RunFrame(Dt);
        Assert.Equal(4, loop.particleCount);

        Time.timeScale = 0f;
        var age = loop.particles[0].age;
        _host.RunFrames(5, Dt);
        Assert.Equal(age, loop.particles[0].age);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Builds a fresh host with a fixed seed and returns the particle positions as an array, so
        // the first result outlives its host. The new host goes into the field, where Dispose
        // finds the last one.
        Vector3[] Run()
        {
            _host.Dispose();
            _host = new GameHost(new GameHostOptions { Seed = 7 });
            var e = MakeEffect(e =>
            {
                e.shape = ParticleShape.Cone;
                e.shapeRadius = 0.5f;
                e.startSpeed = 2f;
                e.bursts = [new ParticleBurst(0f, 20)];
            });
            _host.RunFrames(10, Dt);
            return e.particles.ToArray().Select(p => p.position).ToArray();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // Equal runs would prove little if the particles all sat on one point, so the positions
        // must also differ among themselves.
        Assert.True(first.Distinct().Count() > 1);
        Assert.All(first, p => Assert.True(p.Y > 0f)); // the cone flies up
    }

    [Fact]
    public void An_effect_played_or_not_leaves_the_game_s_random_numbers_as_they_were()
    {
        // Draws one game random number after each of ten frames. The effect emits both by burst
        // and by rate, so it uses random numbers at the start and during later frames, and any
        // draw from the game's sequence would shift the results.
        float[] Draws(bool withEffect)
        {
            _host.Dispose();
            _host = new GameHost(new GameHostOptions { Seed = 7 });
            if (withEffect)
            {
                MakeEffect(e =>
                {
                    e.shape = ParticleShape.Sphere;
                    e.shapeRadius = 0.5f;
                    e.bursts = [new ParticleBurst(0f, 20)];
                    e.rateOverTime = 30f;
                });
            }

            var draws = new float[10];
            for (var i = 0; i < draws.Length; i++)
            {
                _host.RunFrame(Dt);
                draws[i] = GameRandom.value;
            }

            return draws;
        }

        Assert.Equal(Draws(withEffect: false), Draws(withEffect: true));

        // The effects' own numbers still come from the run's seed: the same seed throws the same particles
        // (above), and a different seed other ones.
        Assert.NotEqual(new RandomSource(RandomSource.EffectSeed(7)).Value(), new RandomSource(RandomSource.EffectSeed(8)).Value());
        // For one and the same seed, the effects' sequence also differs from the game's own.
        Assert.NotEqual(new RandomSource(7).Value(), new RandomSource(RandomSource.EffectSeed(7)).Value());
    }
}
