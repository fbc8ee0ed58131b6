/*
 * Moves a particle system forward by one time step. Advance ages and moves the live particles,
 * then lets Emit walk the emission cycle in spans that stop at the cycle's end. EmitSpan turns a
 * span into a particle count, SpawnMany limits that to the room in the pool, and Spawn fills a
 * slot using ShapePoint and the start values. Live particles are the first _count entries of
 * _pool: births append, deaths pull the last one into the gap. Random picks share the _random
 * sequence, so adding or reordering draws changes what a seed replays.
 */
using System.Numerics;

namespace Quarry.Engine;

public sealed partial class ParticleSystem
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>One simulation step of <paramref name="deltaTime"/> seconds (the caller picks scaled or unscaled time).</summary>
    internal void Advance(float deltaTime)
    {
        if (_paused) return;
        // maxParticles can change while running. The pool must match before spawning, which is
        // limited by the array's length; shrinking it drops the particles at the end.
        if (main.maxParticles != _pool.Length) EnsurePool();
        var dt = deltaTime * main.simulationSpeed;
        if (dt <= 0f) return;
        // Ageing comes first so that particles born in this step aren't aged or moved until the
        // next one.
        AgeParticles(dt);
        if (_playing) Emit(dt);
    }

    private void Emit(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // Time beyond the delay still counts: with 0.1 s of delay left and a 0.25 s step, 0.15
            // s goes to emission.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        // The floor keeps the division by duration valid and makes each full pass of the loop use
        // up time.
        var duration = MathF.Max(0.0001f, main.duration);
        // A step may cross the cycle's end. With duration 1, _time 0.9 and dt 0.3, a looping
        // system emits over 0.9 to 1, rewinds, then emits over 0 to 0.2.
        while (dt > 0f)
        {
            if (_emitting)
            {
                var from = _time;
                float to;
                if (_time + dt >= duration)
                {
                    to = duration;
                    dt -= duration - from;
                    // Drops a rounding remainder that would otherwise start a meaningless extra
                    // span.
                    if (dt < 1e-6f) dt = 0f;
                }
                else
                {
                    to = _time + dt;
                    dt = 0f;
                }
                // Must run before _time moves on, because SpawnMany reads _time and so evaluates
                // start values at the beginning of the span.
                EmitSpan(from, to, duration);
                _time = to;
            }
            else
            {
                dt = 0f;
            }
            if (_time >= duration)
            {
                if (main.loop)
                {
                    _time = 0f;
                }
                else
                {
                    // A finished one-shot system stays playing until its last particle dies; later
                    // steps come back here to check.
                    _emitting = false;
                    if (_count == 0) _playing = false;
                    return;
                }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>Emits what the cycle owes between <paramref name="from"/> and <paramref name="to"/> seconds: rate and bursts.</summary>
    private void EmitSpan(float from, float to, float duration)
    {
        if (!emission.enabled) return;
        var rate = emission.rateOverTime.Evaluate(from / duration, _random.Next01());
        // Whole particles are emitted and the fraction is carried over: at rate 10, a 0.25 s span
        // owes 2.5, so 2 appear now and the next such span gives 3.
        _emitCarry += MathF.Max(0f, rate) * (to - from);
        var n = (int)_emitCarry;
        _emitCarry -= n;
        var bursts = emission.bursts;
        if (bursts is not null)
        {
            for (var b = 0; b < bursts.Length; b++)
            {
                var burst = bursts[b];
                var cycles = Math.Max(1, burst.cycleCount);
                for (var c = 0; c < cycles; c++)
                {
                    // Repeats are spaced from the burst's time: time 0.5, three cycles and
                    // interval 0.1 fire at about 0.5, 0.6 and 0.7. The floor keeps repeats from
                    // sharing one instant.
                    var at = burst.time + c * MathF.Max(0.0001f, burst.repeatInterval);
                    // A burst belongs to the step whose span [from, to) holds its time.
                    // (A burst at the very end of the cycle fires with the step that reaches the end.)
                    if (at >= from && (at < to || (to >= duration && at <= to))) n += Math.Max(0, burst.count);
                }
            }
        }
        SpawnMany(n);
    }

    private void SpawnMany(int n)
    {
        var t01 = main.duration > 0f ? _time / main.duration : 0f;
        // Particles that find the pool full are dropped, not owed to a later step.
        for (var i = 0; i < n && _count < _pool.Length; i++) Spawn(t01);
    }

    private void Spawn(float t01)
    {
        // The slot may still hold a dead particle's data, so every field of Particle has to be
        // assigned below.
        ref var p = ref _pool[_count++];
        ShapePoint(out var pos, out var dir);
        var speed = main.startSpeed.Evaluate(t01, _random.Next01());
        // World-space particles are converted once at birth, which is why later movement of the
        // transform leaves them alone.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            dir = transform.TransformDirection(dir);
        }
        p.position = pos;
        p.velocity = dir * speed;
        // A lifetime above zero keeps the age division in normalizedAge meaningful.
        p.startLifetime = MathF.Max(0.0001f, main.startLifetime.Evaluate(t01, _random.Next01()));
        p.remainingLifetime = p.startLifetime;
        p.startSize = main.startSize.Evaluate(t01, _random.Next01());
        p.startColor = main.startColor.Evaluate(_random.Next01());
        p.rotation = main.startRotation.Evaluate(t01, _random.Next01());
        p.size = p.startSize * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(0f) * sizeOverLifetime.sizeMultiplier : 1f);
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(0f) : p.startColor;
    }

    private void AgeParticles(float dt)
    {
        var gravity = Gravity * main.gravityModifier;
        // Local particles are stored in the transform's space, so world-down has to be turned into
        // that space, once per step.
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && main.gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        var sizeOn = sizeOverLifetime.enabled;
        var colorOn = colorOverLifetime.enabled;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _pool[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Dead: the last live particle takes its slot.
                _pool[i] = _pool[--_count];
                // The index stays put so the particle just moved into this slot is aged too. Pool
                // order is therefore not birth order.
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            var age = p.normalizedAge;
            // Starts from startSize, not the current size, so the factor doesn't compound from
            // step to step. Colour works the same way.
            p.size = sizeOn ? p.startSize * sizeOverLifetime.size.Evaluate(age) * sizeOverLifetime.sizeMultiplier : p.startSize;
            p.color = colorOn ? p.startColor * colorOverLifetime.color.Evaluate(age) : p.startColor;
            i++;
        }
    }

    /// <summary>A birth point and direction in the system's local space.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        var s = shape;
        if (!s.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = RandomUnitVector();
                // Mirroring the lower half keeps the spread even, and must precede the position,
                // which is built from the direction.
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                position = direction * RadiusPick(s);
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                // The box is centred on the origin: a scale of 4 spans -2 to 2 on that axis.
                position = new Vector3(_random.Range(-0.5f, 0.5f) * s.scale.X, _random.Range(-0.5f, 0.5f) * s.scale.Y, _random.Range(-0.5f, 0.5f) * s.scale.Z);
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                // Cone along +Z: a point on the base disc, tilted outward in proportion to its distance from the axis.
                var a = _random.Next01() * MathF.Tau;
                var r = RadiusPick(s) * MathF.Sqrt(_random.Next01());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = radial * r;
                // A cone without a radius has no distance to tilt by, so a random share of the
                // angle is used. Otherwise radius 2, r 1 and angle 25 tilt by 12.5 degrees.
                var spread = s.radius > 0f ? r / s.radius : _random.Next01();
                var tilt = Mathf.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad * spread;
                direction = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
                break;
            }
        }
        if (s.rotation != Vector3.Zero)
        {
            var q = Quat.Euler(s.rotation);
            // Rotation turns the shape about its own origin, so it must come before the offset,
            // which is not rotated.
            position = Vector3.Transform(position, q);
            direction = Vector3.Transform(direction, q);
        }
        position += s.position;
    }

    private float RadiusPick(ShapeModule s)
    {
        // Picks a distance between the inner shell and the radius: radius 2 with thickness 0.25
        // gives 1.5 to 2, and thickness 0 gives exactly 2.
        var inner = s.radius * (1f - Mathf.Clamp01(s.radiusThickness));
        return inner + (s.radius - inner) * _random.Next01();
    }

    private Vector3 RandomUnitVector()
    {
        // Even height plus even angle covers the sphere evenly. A z of 0.6 leaves a ring of radius
        // 0.8; the clamp below stops rounding from putting a negative under the root.
        var z = _random.Range(-1f, 1f);
        var a = _random.Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
