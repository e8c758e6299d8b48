using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// A burst or stream of particles (hits, pick-ups, dust), simulated here in scaled time; the desktop
/// draws <see cref="Particles"/> as camera-facing squares with <see cref="Material"/>. It starts when
/// it becomes enabled (unless <see cref="PlayOnEnable"/> is off) and stops emitting after
/// <see cref="Duration"/> seconds unless it loops; the particles then live out their lifetime.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Seconds of emission; also how long a spawned copy should be kept.</summary>
    public float Duration = 1f;

    public bool Loop;

    public bool PlayOnEnable = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 30f;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int Burst;

    public Color StartColor = Color.White;

    /// <summary>Fades each particle's alpha to 0 over its life.</summary>
    public bool FadeOut = true;

    public float StartSize = 0.25f;

    /// <summary>Metres per second, along a random direction within <see cref="SpreadAngle"/> of the object's forward.</summary>
    public float StartSpeed = 3f;

    /// <summary>Half-angle in degrees of the cone particles leave in; 180 sends them every way.</summary>
    public float SpreadAngle = 30f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Multiplies 9.81 m/s² of downward pull; 0 floats.</summary>
    public float GravityScale;

    public int MaxParticles = 200;

    public Material? Material;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _toEmit;
    private bool _emitting;
    // Each effect's own little generator (xorshift), seeded from the game's at its first play: a
    // copy's particles cost no generator object.
    private uint _random;

    /// <summary>Still emitting.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or with particles left.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds since it started playing.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        Reserve();
        if (_random == 0)
        {
            _random = (uint)Game.Random.Next() | 1u;
        }
        _time = 0f;
        _toEmit = 0f;
        _emitting = true;
        for (int i = 0; i < Burst; i++)
        {
            Emit();
        }
    }

    /// <summary>Makes the particles' room now, so that a kept copy's first play makes no garbage.</summary>
    public void Reserve()
    {
        if (_particles.Length != Math.Max(0, MaxParticles))
        {
            _particles = new Particle[Math.Max(0, MaxParticles)];
            _count = 0;
        }
        if (!_roomMade && SceneObjectOrNull?.Game is GameInstance game)
        {
            _roomMade = true;
            game.Rendering.MakeRoomForParticles();
        }
    }

    private bool _roomMade;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    /// <summary>Advances the effect; the rendering system calls it once a frame with the scaled frame time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        var gravity = new Vector3(0f, -9.81f * GravityScale, 0f);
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
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float alpha = FadeOut ? StartColor.A * (1f - p.Age / p.Lifetime) : StartColor.A;
            p.Color = StartColor.WithAlpha(alpha);
        }
        if (!_emitting)
        {
            return;
        }
        float before = _time;
        _time += dt;
        float emittingFor = dt;
        if (!Loop && _time >= Duration)
        {
            emittingFor = Math.Max(0f, Duration - before);
            _emitting = false;
        }
        _toEmit += Rate * emittingFor;
        while (_toEmit >= 1f)
        {
            _toEmit -= 1f;
            Emit();
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length || _random == 0)
        {
            return;
        }
        // A direction within the cone around forward: uniform over the cap's area.
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * Angles.Deg2Rad);
        float cos = 1f - NextUnit() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float around = NextUnit() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(around), sin * MathF.Sin(around), cos);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(local, Transform.Rotation) * StartSpeed,
            Color = StartColor,
            Size = StartSize,
            Age = 0f,
            Lifetime = Math.Max(0.01f, Lifetime),
        };
    }

    // 0 <= x < 1, from the top 24 bits of the next xorshift32 state.
    private float NextUnit()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    protected internal override void BecameEnabled()
    {
        Game.Rendering.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void BecameDisabled()
    {
        Clear();
        Game.Rendering.Remove(this);
    }
}
