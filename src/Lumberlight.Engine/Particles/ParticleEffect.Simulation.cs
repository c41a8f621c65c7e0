/*
 * Holds an effect's live particles and steps them through Advance, which carries them along with
 * the object, ages and moves them, then emits new ones. Live particles fill the first _count slots
 * of _particles in no fixed order, since the last one takes a dead one's slot. Emission turns
 * elapsed time into particle counts from the rate and the bursts. EmitParticles places new
 * particles through _matrix, so FollowObject or CaptureMatrix has to bring that up to date first.
 */
using System.Numerics;

namespace Lumberlight.Engine.Particles;

public sealed partial class ParticleEffect
{
    private const float Gravity = 9.81f;
    /// <summary>
    /// Shared by all effects and refilled by each Simulate, so the samples hold only until the next
    /// effect's turn and two effects must not simulate at once.
    /// </summary>
    private static FieldSample[] _fields = new FieldSample[4];

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _cycleStart;
    private float _time;
    private float _emitAccumulator;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private uint _matrixVersion;

    /// <summary>One frame: carry local particles with the object, age and move the live ones, then emit.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        FollowObject();
        Simulate(dt);
        if (_emitting)
        {
            Emission(dt);
        }

        if (_playing && !_emitting && !looping && _count == 0)
        {
            _playing = false;
        }
    }

    private void FollowObject()
    {
        var t = transform;
        if (t.Version == _matrixVersion)
        {
            return;
        }

        var m = t.localToWorldMatrix;
        if (simulationSpace == ParticleSimulationSpace.Local && _count > 0 && Matrix4x4.Invert(_matrix, out var inverse))
        {
            // Old world to old local to new world: an object moving from x = 2 to x = 5 takes a
            // particle from x = 3 to x = 6. Without an inverse, as at zero scale, particles stay
            // put.
            var delta = inverse * m;
            for (var i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.position = Vector3.Transform(p.position, delta);
                p.velocity = Vector3.TransformNormal(p.velocity, delta);
            }
        }

        _matrix = m;
        _matrixVersion = t.Version;
    }

    /// <summary>
    /// Gives particles emitted next the object's present pose without moving the live ones;
    /// FollowObject then measures movement from here.
    /// </summary>
    private void CaptureMatrix()
    {
        _matrix = transform.localToWorldMatrix;
        _matrixVersion = transform.Version;
    }

    private void Simulate(float dt)
    {
        var fieldCount = SampleFields();
        var gravity = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, and stepping i back makes sure it is aged
                // this frame too.
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }

            var v = p.velocity + gravity;
            for (var f = 0; f < fieldCount; f++)
            {
                ref var field = ref _fields[f];
                // Drag reads the velocity from before this step, so the fields' contributions do
                // not depend on their order.
                v += ForceFieldAcceleration(field, p.position, p.velocity) * dt;
            }

            p.velocity = v;
            p.position += v * dt;
            var life = p.age / p.lifetime;
            p.color = p.startColor * colorOverLifetime.Evaluate(life);
            p.size = p.startSize * Mathf.LerpUnclamped(1f, endSizeMultiplier, life);
        }
    }

    private Vector3 ForceFieldAcceleration(in FieldSample field, Vector3 position, Vector3 velocity) =>
        ParticleForceField.Acceleration(field.Center, field.RangeSquared, field.Strength, field.Drag, position, velocity) * externalForcesMultiplier;

    /// <summary>Reads the live, enabled fields once per frame.</summary>
    private int SampleFields()
    {
        var n = 0;
        foreach (var field in influences)
        {
            if (field is null || field.IsDestroyed || !field.isActiveAndEnabled)
            {
                continue;
            }

            if (n == _fields.Length)
            {
                Array.Resize(ref _fields, n * 2);
            }

            _fields[n++] = new FieldSample(field.transform.position, field.range * field.range, field.strength, field.drag);
        }

        return n;
    }

    private void Emission(float dt)
    {
        // With a duration of zero each step would have no length and the loop would never end.
        var cycle = Math.Max(duration, 0.0001f);
        var remaining = dt;
        while (remaining > 0f && _emitting)
        {
            // Cuts the frame at the cycle's end: with duration 1, _time 0.9 and dt 0.3, this step
            // is 0.1 and a looping effect spends the other 0.2 in its next cycle.
            var step = Math.Min(remaining, cycle - _time);
            var from = _time;
            _time += step;
            remaining -= step;

            // At rate 10 and steps of 0.016 s each adds 0.16; the seventh reaches 1.12, emits one
            // particle and carries 0.12 over.
            _emitAccumulator += rateOverTime * step;
            var n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            EmitParticles(n);
            EmitBursts(from, _time, _cycleStart);
            _cycleStart = false;

            if (_time >= cycle)
            {
                if (looping)
                {
                    _time = 0f;
                    _cycleStart = true;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void EmitBursts(float from, float to, bool includeStart)
    {
        foreach (var b in bursts)
        {
            var cycles = Math.Max(1, b.cycles);
            for (var k = 0; k < cycles; k++)
            {
                var at = b.time + (k * b.repeatInterval);
                // Leaving out the start keeps a burst on a step boundary from firing twice; only a
                // cycle's first step includes it, for bursts at time 0.
                if ((at > from || (includeStart && at >= from)) && at <= to)
                {
                    EmitParticles(b.count);
                }

                if (b.repeatInterval <= 0f)
                {
                    break;
                }
            }
        }
    }

    private void EmitParticles(int n)
    {
        if (n <= 0)
        {
            return;
        }

        var max = Math.Max(0, maxParticles);
        if (_particles.Length < Math.Min(max, _count + n))
        {
            // Doubling keeps resizes rare: a full array of 16 asked for 5 more grows to 32, though
            // not beyond maxParticles.
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, Math.Max(_particles.Length * 2, _count + n))));
        }

        var rotation = transform.rotation;
        for (var i = 0; i < n && _count < max; i++)
        {
            ShapePoint(out var localPosition, out var localDirection);
            ref var p = ref _particles[_count++];
            p.position = Vector3.Transform(localPosition, _matrix);
            // Uses the rotation alone, so the object's scale spreads the birth positions but
            // leaves the speed unchanged.
            p.velocity = Vector3.Transform(localDirection, rotation) * startSpeed;
            p.age = 0f;
            // Simulate divides by the lifetime, so it must stay above zero.
            p.lifetime = Math.Max(startLifetime, 1e-4f);
            p.startSize = startSize;
            p.size = startSize;
            p.startColor = startColor;
            p.color = startColor * colorOverLifetime.start;
        }
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (shape == ParticleShape.Sphere)
        {
            direction = RandomDirection();
            // The cube root spreads particles evenly through the volume: a draw of 0.125 lands at
            // half the radius, which encloses an eighth of the ball.
            position = direction * (shapeRadius * MathF.Cbrt(EffectRandom.value));
            return;
        }

        // Cone: a point on the base disc, tilted outwards in proportion to its distance from the axis.
        var angle = EffectRandom.value * MathF.Tau;
        var r = MathF.Sqrt(EffectRandom.value);
        var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        position = radial * (r * shapeRadius);
        // With shapeAngle 25, a point halfway out tilts by 12.5 degrees and one on the axis flies
        // straight up.
        var tilt = Math.Clamp(shapeAngle, 0f, 90f) * Mathf.Deg2Rad * r;
        direction = (Vector3.UnitY * MathF.Cos(tilt)) + (radial * MathF.Sin(tilt));
    }

    private static Vector3 RandomDirection()
    {
        var z = (EffectRandom.value * 2f) - 1f;
        var a = EffectRandom.value * MathF.Tau;
        // Radius of the unit sphere's circle at height z, for example 0.8 at z = 0.6; Max keeps
        // rounding from producing a negative root.
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private readonly record struct FieldSample(Vector3 Center, float RangeSquared, float Strength, float Drag);
}
