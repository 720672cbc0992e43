using System.Buffers;
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>A value drawn uniformly between two bounds; a single float converts to a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

public enum EmitterShape
{
    /// <summary>Particles leave a disc of <see cref="ParticleSystem.ShapeRadius"/> within <see cref="ParticleSystem.ConeAngle"/> of +z.</summary>
    Cone,

    /// <summary>Particles leave a ball of <see cref="ParticleSystem.ShapeRadius"/> outward in every direction.</summary>
    Sphere,
}

public readonly record struct ParticleBurst(float Time, int Count);

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A CPU particle emitter and simulation. Particles live in world space in a fixed pool of
/// <see cref="MaxParticles"/>; stepping allocates nothing. The pool is taken from a buffer pool shared by every
/// system when the first particle is emitted and can be handed back with <see cref="ReleaseParticles"/>, so
/// effects made anew (a scene reloaded after a game over builds all of its effects again) reuse the buffers of
/// those that went.
/// </summary>
public sealed class ParticleSystem
{
    private Particle[] _particles = [];
    private int _capacity;
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private uint _random;
    private ParticleBurst[] _bursts = [];

    public ParticleSystem(int maxParticles = 256, uint seed = 1)
    {
        _capacity = Math.Max(1, maxParticles);
        _random = seed == 0 ? 0x9E3779B9u : seed;
    }

    public string Name { get; set; } = "Particles";

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public FloatRange StartSize { get; set; } = new(0.2f, 0.4f);

    public FloatRange StartSpeed { get; set; } = new(2f, 4f);

    public FloatRange StartLifetime { get; set; } = new(0.6f, 1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour multiplier at birth and at the end of life; interpolated linearly in between.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;

    public Color ColorOverLifeEnd { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Size multiplier at the end of life (1 at birth).</summary>
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Multiple of the world's gravity (9.81 downward) applied to particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Counts emitted at given times of each cycle (kept sorted by time).</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = [.. value ?? []];
            Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public bool Additive { get; set; }

    public Material? Material { get; set; }

    public int MaxParticles
    {
        get => _capacity;
        set
        {
            int n = Math.Max(1, value);
            if (n == _capacity) return;
            _capacity = n;
            if (_count == 0)
            {
                ReleaseParticles();
                return;
            }

            var next = ArrayPool<Particle>.Shared.Rent(n);
            _count = Math.Min(_count, n);
            Array.Copy(_particles, next, _count);
            ArrayPool<Particle>.Shared.Return(_particles);
            _particles = next;
        }
    }

    /// <summary>
    /// Clears the particles and hands their buffer back to the shared pool; a later emission takes one again.
    /// Call it when the system is done with, so the next one made reuses the buffer.
    /// </summary>
    public void ReleaseParticles()
    {
        _count = 0;
        if (_particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(_particles);
            _particles = [];
        }
    }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    /// <summary>Playing, or still showing particles after a stop.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, as far as the pool allows.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_particles.Length < _capacity) _particles = ArrayPool<Particle>.Shared.Rent(_capacity);
        for (int i = 0; i < count && _count < _capacity; i++) Spawn();
    }

    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (IsPlaying) RunEmission(dt);

        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Colour of a particle at its current age.</summary>
    public Color ColorOf(in Particle p) => p.Color * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, LifeFraction(p));

    public float SizeOf(in Particle p) => p.Size * (1f + (SizeOverLifeEnd - 1f) * LifeFraction(p));

    private static float LifeFraction(in Particle p) => p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;

    private void RunEmission(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f && IsPlaying)
        {
            float step = MathF.Min(remaining, duration - _time);
            float end = _time + step;
            while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time <= end)
            {
                Emit(Bursts[_nextBurst++].Count);
            }
            _emitDebt += EmissionRate * step;
            // The tolerance keeps rounding of many small steps from losing a particle that is due.
            int whole = (int)(_emitDebt + 1e-4f);
            _emitDebt = MathF.Max(0f, _emitDebt - whole);
            Emit(whole);
            _time = end;
            remaining -= step;
            if (_time >= duration - 1e-6f)
            {
                if (!Looping)
                {
                    IsPlaying = false;
                    break;
                }
                _time = 0f;
                _nextBurst = 0;
                // A burst at time 0 of the next cycle is due now.
                while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time <= 0f) Emit(Bursts[_nextBurst++].Count);
            }
        }
    }

    private void Spawn()
    {
        Vector3 dir, offset;
        if (Shape == EmitterShape.Sphere)
        {
            dir = RandomUnitVector();
            offset = dir * ShapeRadius * Next01();
        }
        else
        {
            float angle = ConeAngle * Rotations.Deg2Rad * MathF.Sqrt(Next01());
            float phi = Next01() * MathF.Tau;
            var local = new Vector3(MathF.Sin(angle) * MathF.Cos(phi), MathF.Sin(angle) * MathF.Sin(phi), MathF.Cos(angle));
            dir = Vector3.Transform(local, Rotation);
            float r = ShapeRadius * MathF.Sqrt(Next01());
            offset = Vector3.Transform(new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, 0), Rotation);
        }
        ref var p = ref _particles[_count++];
        p.Position = Position + offset;
        p.Velocity = dir * StartSpeed.Lerp(Next01());
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next01()));
        p.Size = StartSize.Lerp(Next01());
        p.Color = StartColor;
    }

    private Vector3 RandomUnitVector()
    {
        float z = Next01() * 2f - 1f, phi = Next01() * MathF.Tau, s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    private float Next01()
    {
        uint t = _random;
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (t >> 8) * (1f / 16777216f);
    }
}
