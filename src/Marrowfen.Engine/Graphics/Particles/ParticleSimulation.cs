using System.Numerics;

namespace Marrowfen.Engine.Graphics.Particles;

/// <summary>A number of particles released at once, <see cref="Time"/> seconds into each cycle (before its end).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value picked evenly between two bounds for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}

/// <summary>One live particle; positions are in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularSpeed;

    /// <summary>How far through its life the particle is, 0 at birth and 1 at death.</summary>
    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// How an emitter releases and moves its particles. Angles are in degrees; the cone opens around
/// <see cref="Direction"/>; size and colour run in a straight line from start to end over each life.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds in one cycle; a one-shot emitter stops releasing after one.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;

    /// <summary>Particles per second, spread evenly over the cycle.</summary>
    public float Rate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = [];
    public int MaxParticles { get; set; } = 256;

    public FloatRange Lifetime { get; set; } = new(1f, 1f);
    public FloatRange Speed { get; set; } = new(1f, 1f);
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start this far from the emitter, in a random direction.</summary>
    public float SpawnRadius { get; set; }
    public Vector3 Gravity { get; set; }

    /// <summary>Speed lost per second, as a fraction (air drag for steam and confetti).</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public FloatRange StartRotation { get; set; }
    public FloatRange AngularSpeed { get; set; }

    /// <summary>Sprite width over height; confetti strips are wider than tall.</summary>
    public float Aspect { get; set; } = 1f;
}

/// <summary>
/// The emitter's bookkeeping, shared by the world and canvas renderers: it releases, ages and moves
/// particles on the clock it is stepped by. The pool is sized once, so stepping never allocates.
/// </summary>
public sealed class ParticleSimulation(ParticleSettings settings)
{
    private Particle[] _particles = [];
    private float _cycleTime;
    private float _owed;
    private bool _cycleDone;

    public ParticleSettings Settings { get; } = settings;

    public bool IsPlaying { get; private set; }

    /// <summary>True once a one-shot emitter has released its cycle and every particle has died.</summary>
    public bool IsFinished { get; private set; }
    public int Count { get; private set; }

    /// <summary>Scaled seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    /// <summary>Raised once when a one-shot emitter has finished.</summary>
    public event Action? Finished;

    /// <summary>Starts a new cycle from the top, keeping particles already alive.</summary>
    public void Play()
    {
        EnsurePool();
        IsPlaying = true;
        IsFinished = false;
        _cycleDone = false;
        _cycleTime = 0;
        _owed = 0;
    }

    /// <summary>Stops releasing; live particles run out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => Count = 0;

    public void Step(float delta, Random random, Vector3 origin)
    {
        if (delta <= 0)
            return;
        Age(delta);
        if (IsPlaying && !_cycleDone)
            Emit(delta, random, origin);
        if (_cycleDone && Count == 0 && !IsFinished)
        {
            IsFinished = true;
            IsPlaying = false;
            Finished?.Invoke();
        }
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, Settings.MaxParticles);
        if (_particles.Length != size)
            Array.Resize(ref _particles, size);
        Count = Math.Min(Count, size);
    }

    private void Age(float delta)
    {
        var keep = Math.Max(0, 1 - Settings.Drag * delta);
        var gravity = Settings.Gravity * delta;
        for (var i = 0; i < Count; )
        {
            ref var p = ref _particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                // Swap with the last so the pool stays packed; order does not matter for additive or soft sprites.
                p = _particles[--Count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * delta;
            p.Rotation += p.AngularSpeed * delta;
            i++;
        }
    }

    private void Emit(float delta, Random random, Vector3 origin)
    {
        var duration = Math.Max(Settings.Duration, 1e-3f);
        var remaining = delta;
        while (remaining > 0 && !_cycleDone)
        {
            var span = Math.Min(remaining, duration - _cycleTime);
            var from = _cycleTime;
            _cycleTime += span;
            remaining -= span;
            _owed += Settings.Rate * span;
            var due = (int)_owed;
            _owed -= due;
            foreach (var burst in Settings.Bursts)
                if (burst.Time >= from && burst.Time < _cycleTime)
                    due += burst.Count;
            for (var i = 0; i < due; i++)
                Spawn(random, origin);
            if (_cycleTime < duration)
                break;
            if (Settings.Looping)
                _cycleTime = 0;
            else
                _cycleDone = true;
        }
    }

    private void Spawn(Random random, Vector3 origin)
    {
        if (Count >= _particles.Length)
            return;
        var direction = ConeDirection(random);
        var start = origin;
        if (Settings.SpawnRadius > 0)
            start += RandomUnit(random) * Settings.SpawnRadius * MathF.Sqrt(random.NextSingle());
        _particles[Count++] = new Particle
        {
            Position = start,
            Velocity = direction * Settings.Speed.Pick(random),
            Lifetime = Math.Max(Settings.Lifetime.Pick(random), 1e-3f),
            Rotation = Settings.StartRotation.Pick(random) * (MathF.PI / 180f),
            AngularSpeed = Settings.AngularSpeed.Pick(random) * (MathF.PI / 180f),
        };
    }

    // Even over the cap of the cone: cosine of the tilt picked uniformly between 1 and cos(angle).
    private Vector3 ConeDirection(Random random)
    {
        var axis =
            Settings.Direction == Vector3.Zero
                ? Vector3.UnitY
                : Vector3.Normalize(Settings.Direction);
        var half = Math.Clamp(Settings.ConeAngle, 0, 180) * (MathF.PI / 180f);
        var cos = 1 - random.NextSingle() * (1 - MathF.Cos(half));
        var sin = MathF.Sqrt(Math.Max(0, 1 - cos * cos));
        var turn = random.NextSingle() * MathF.Tau;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, side));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(turn) + v * MathF.Sin(turn)) * sin;
    }

    private static Vector3 RandomUnit(Random random)
    {
        var z = random.NextSingle() * 2 - 1;
        var turn = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(1 - z * z);
        return new(r * MathF.Cos(turn), r * MathF.Sin(turn), z);
    }

    /// <summary>Size and colour of a particle at its point of life.</summary>
    public (float Size, Rgba32 Color) Look(in Particle p)
    {
        var t = p.Life;
        return (
            Settings.StartSize + (Settings.EndSize - Settings.StartSize) * t,
            Color.Lerp(Settings.StartColor, Settings.EndColor, t).ToRgba32()
        );
    }
}
