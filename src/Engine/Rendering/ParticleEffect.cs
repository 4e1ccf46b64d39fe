using System.Numerics;
using Moto.Engine.Core;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Cone, Box }

/// <summary>A one-off emission at a time within each cycle of the effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle (world or local space, see <see cref="ParticleEffect.WorldSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;
    public Color StartColor;

    public readonly float Life01 => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// CPU-simulated camera-facing billboards. Emits along the object's +Z (cone) or around it, at a rate
/// and in bursts, for <see cref="Duration"/> seconds per cycle. Advances with the scaled frame time
/// unless <see cref="UnscaledTime"/>; <see cref="Simulate"/> advances it by hand (effects that must
/// keep moving in slow motion).
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = new Particle[200];
    private int _alive;
    private float _time;
    private float _emitDebt;
    private uint _random = 0x9E3779B9u;

    public bool PlayOnCreate { get; set; } = true;
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _alive = Math.Min(_alive, n);
        }
    }

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Second start colour; each particle picks a random mix of the two.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Multiplied into the colour at the end of life (alpha 0 fades out).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 2f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.4f;
    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSize { get; set; } = 1f;
    /// <summary>Multiplier of 9.81 m/s² downward.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    public float SpinMax { get; set; }
    /// <summary>Each particle starts turned at random; off, they all start upright (streaks).</summary>
    public bool RandomStartRotation { get; set; } = true;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Live particles stay where they were emitted when the emitter moves.</summary>
    public bool WorldSpace { get; set; } = true;
    public bool UnscaledTime { get; set; }
    /// <summary>Unlit transparent (or additive) material with the particle texture.</summary>
    public Material Material { get; set; } = new("particle", ShaderKind.Unlit) { Transparent = true, MainTexture = ParticleTextures.SoftDot };

    public bool IsPlaying { get; private set; }
    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _alive > 0;
    public int AliveCount => _alive;
    public float Time => _time;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _alive);

    public int Seed
    {
        set => _random = (uint)value * 2654435761u | 1u;
    }

    public void Play()
    {
        if (!IsPlaying)
        {
            _time = 0f;
            _emitDebt = 0f;
        }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (fewer when full).</summary>
    public void Emit(int count)
    {
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < count && _alive < _particles.Length; i++) Spawn(in toWorld);
    }

    /// <summary>Advances the effect by <paramref name="seconds"/> now, in small steps.</summary>
    public void Simulate(float seconds)
    {
        const float maxStep = 1f / 30f;
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(seconds, maxStep);
            Step(dt);
            seconds -= dt;
        }
    }

    protected internal override void OnEnabled()
    {
        RenderWorld.Add(RenderWorld.Current.Particles, this);
        if (PlayOnCreate && !IsPlaying && _time == 0f) Play();
    }

    protected internal override void OnDisabled() => RenderWorld.Current.Particles.Remove(this);

    internal void Advance(float scaledDelta, float realDelta)
    {
        if (!IsActiveAndEnabled) return;
        float dt = UnscaledTime ? realDelta : scaledDelta;
        if (dt > 0f) Simulate(dt);
    }

    private void Step(float dt)
    {
        Age(dt);
        if (!IsPlaying) return;

        var toWorld = Transform.LocalToWorld;
        float from = _time;
        _time += dt;
        FireBursts(from, _time, in toWorld);
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_alive < _particles.Length) Spawn(in toWorld);
        }
        if (_time >= Duration)
        {
            if (Looping)
            {
                _time -= Duration;
                FireBursts(0f, _time, in toWorld);
            }
            else IsPlaying = false;
        }
    }

    // Bursts due in [from, to) of the cycle, in any order they were added.
    private void FireBursts(float from, float to, in Matrix4x4 toWorld)
    {
        foreach (var b in Bursts)
        {
            if (b.Time < from || b.Time >= to) continue;
            for (int i = 0; i < b.Count && _alive < _particles.Length; i++) Spawn(in toWorld);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * Gravity * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Spawn(in Matrix4x4 toWorld)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = RandomUnit();
                break;
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * ShapeRadius * Next01();
                break;
            case ParticleShape.Box:
                pos = new Vector3(NextSigned() * BoxSize.X, NextSigned() * BoxSize.Y, NextSigned() * BoxSize.Z) * 0.5f;
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float half = ConeAngle * MathF.PI / 180f;
                float a = Next01() * MathF.Tau, r = MathF.Sqrt(Next01());
                float s = MathF.Sin(half * r);
                dir = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, MathF.Cos(half * r));
                pos = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * ShapeRadius * r;
                break;
            }
        }
        float speed = Range(SpeedMin, SpeedMax);
        var vel = dir * speed;
        if (WorldSpace)
        {
            pos = Vector3.Transform(pos, toWorld);
            vel = Vector3.TransformNormal(vel, toWorld);
        }
        var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, Next01()) : StartColor;
        _particles[_alive++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, Range(LifetimeMin, LifetimeMax)),
            StartSize = Range(SizeMin, SizeMax),
            Rotation = RandomStartRotation ? Next01() * 360f : 0f,
            Spin = NextSigned() * SpinMax,
            StartColor = color,
        };
    }

    /// <summary>Colour of a particle now: start colour faded toward <see cref="EndColor"/>.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(Color.White, EndColor, p.Life01);

    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSize - 1f) * p.Life01);

    private float Range(float a, float b) => a + (b - a) * Next01();

    private float Next01()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    private float NextSigned() => Next01() * 2f - 1f;

    private Vector3 RandomUnit()
    {
        float z = NextSigned(), a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
