using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Rendering;

/// <summary>
/// A burst (and optionally a stream) of small glowing bits: splashes, ripples, confetti.
/// Simulated here so that it runs the same headless; the host only draws the particles.
/// </summary>
public sealed class ParticleEffect : Component
{
    public const int MaxParticles = 256;

    // Sized to what the effect throws (a ripple of six needs six, a stream the limit) and made with the
    // copy, so that playing it mid-play makes nothing new; grown only when bursts pile up.
    private Particle[]? _particles;
    private int _count;
    private float _emitClock;
    private float _playTime;

    // The effect's own random sequence (xorshift), seeded from the scene's source on first use so that a
    // seeded run throws the same particles, without drawing on the scene's source for every particle.
    private uint _randomState;

    /// <summary>Particles thrown out at once when played.</summary>
    public int BurstCount { get; set; } = 24;

    /// <summary>Particles per second while playing, for looping effects.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds a stream lasts after Play; 0 with a rate means until stopped.</summary>
    public float Duration { get; set; }

    public float Lifetime { get; set; } = 0.9f;

    public float LifetimeJitter { get; set; } = 0.3f;

    public float Speed { get; set; } = 4f;

    public float SpeedJitter { get; set; } = 0.5f;

    /// <summary>Cone half-angle in degrees around the object's up axis; 180 throws everywhere.</summary>
    public float Spread { get; set; } = 35f;

    /// <summary>Spawn on a flat ring of this radius around the object (a ripple) instead of a point.</summary>
    public float RingRadius { get; set; }

    public float Gravity { get; set; } = 9.81f;

    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.25f;

    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Flat quads lying on the ground (ripples) instead of camera-facing points.</summary>
    public bool FlatOnGround { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles is null ? ReadOnlySpan<Particle>.Empty : _particles.AsSpan(0, _count);

    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _playTime = 0f;
        _emitClock = 0f;
        for (var i = 0; i < BurstCount; i++)
        {
            Emit();
        }
        if (Rate <= 0f)
        {
            IsPlaying = false;
        }
        SitOutWhenIdle();
    }

    public void Stop()
    {
        IsPlaying = false;
        SitOutWhenIdle();
    }

    public void Clear()
    {
        _count = 0;
        SitOutWhenIdle();
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    public float SizeAt(in Particle p) => MathX.Lerp(StartSize, EndSize, p.Progress);

    protected internal override void OnEnabled()
    {
        Scene?.Rendering.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
        SitOutWhenIdle();
    }

    protected internal override void OnDisabled()
    {
        Scene?.Rendering.Remove(this);
        _count = 0;
        IsPlaying = false;
        SitOutWhenIdle();
    }

    protected internal override void OnCloned()
    {
        // The buffer belongs to the original; the copy has its own.
        _particles = new Particle[NeededCapacity];
        _count = 0;
        IsPlaying = false;
        PlayCount = 0;
        _randomState = 0;
        SitOutWhenIdle();
    }

    protected internal override void OnEveryFrame()
    {
        // A guard only: every change of state above settles whether the effect sits out, so an idle one is not called.
        if (_count == 0 && !IsPlaying)
        {
            SitOut();
            return;
        }
        var dt = Scene!.Clock.FrameTime;
        if (IsPlaying && Rate > 0f)
        {
            _playTime += dt;
            _emitClock += dt * Rate;
            while (_emitClock >= 1f)
            {
                _emitClock -= 1f;
                Emit();
            }
            if (Duration > 0f && _playTime >= Duration)
            {
                IsPlaying = false;
            }
        }
        var gravity = new Vector3(0, -Gravity * dt, 0);
        var drag = MathX.Clamp01(1f - Drag * dt);
        var particles = _particles;
        if (particles is null)
        {
            return;
        }
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
        }
        SitOutWhenIdle();
    }

    // Most effects sit idle between plays (a level has hundreds waiting for a splash), and one with nothing
    // to move or throw has no frame work: it leaves the frame's walk until a play gives it some.
    private void SitOutWhenIdle()
    {
        if (_count == 0 && !IsPlaying)
        {
            SitOut();
        }
        else
        {
            Rejoin();
        }
    }

    // A burst alone needs room for its own particles; a stream may grow to the limit.
    private int NeededCapacity => Rate > 0f ? MaxParticles : Math.Clamp(BurstCount, 1, MaxParticles);

    private float NextRandom()
    {
        if (_randomState == 0)
        {
            _randomState = (uint)(Scene?.Random.Range(1, int.MaxValue) ?? 7);
        }
        var x = _randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _randomState = x;
        // 24 bits give every float in [0, 1) an even chance.
        return (x >> 8) * (1f / 16777216f);
    }

    private void Emit()
    {
        // An effect added in code rather than copied from a template makes its buffer here.
        _particles ??= new Particle[NeededCapacity];
        if (_count >= _particles.Length)
        {
            if (_particles.Length >= MaxParticles)
            {
                return;
            }
            // A second burst before the first has faded.
            Array.Resize(ref _particles, Math.Min(_particles.Length * 2, MaxParticles));
        }
        var placement = Placement;
        var up = placement.Up;
        var position = placement.Position;
        var direction = RandomInCone(up, Spread);
        if (RingRadius > 0f)
        {
            var angle = NextRandom() * MathF.PI * 2;
            var offset = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            position += offset * RingRadius;
            direction = Vector3.Normalize(offset + up * 0.2f);
        }
        var speed = Speed * (1f + (NextRandom() * 2f - 1f) * SpeedJitter);
        var life = Lifetime * (1f + (NextRandom() * 2f - 1f) * LifetimeJitter);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = MathF.Max(0.05f, life),
            Seed = NextRandom(),
        };
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(MathX.Clamp(halfAngleDegrees, 0f, 180f) * MathX.Deg2Rad);
        var z = 1f - NextRandom() * (1f - cosMax);
        var phi = NextRandom() * MathF.PI * 2;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        // Turn the local cone (around +Y) onto the axis.
        var rotation = Rotations.FromTo(Vector3.UnitY, axis);
        return Vector3.Transform(local, rotation);
    }
}
