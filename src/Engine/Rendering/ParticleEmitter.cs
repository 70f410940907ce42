using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A simple particle effect: a stream (<see cref="RatePerSecond"/>) and/or bursts (<see cref="Emit"/>) of
/// particles that fly from the emitter in a cone, fall with <see cref="Gravity"/>, and shrink/fade from the
/// start to the end size and colour. Simulated with the frame (game time); drawn by the backend as sprites or
/// discs. Particles live in world space.
/// </summary>
public sealed class ParticleEmitter : Component
{
    [NonSerialized]
    private Particle[] _particles = new Particle[16];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private float _emitDebt;

    [NonSerialized]
    private float _elapsed;

    [NonSerialized]
    private Random? _random;

    public Sprite? Sprite { get; set; }

    public int MaxParticles { get; set; } = 256;

    public float RatePerSecond { get; set; } = 10f;

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds the stream runs; with <see cref="Loop"/> it starts again.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float Lifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Full cone angle in degrees around the emitter's +x axis (360: all directions).</summary>
    public float SpreadAngle { get; set; } = 360f;

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Vector2 Gravity { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        IsPlaying = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        if (BurstCount > 0)
        {
            Emit(BurstCount);
        }
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        // Effects draw from their own generator so that the seeded game random stays the same with or without drawing.
        _random ??= new Random();
        var origin = Transform.Position;
        var baseAngle = Transform.Rotation;
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            }

            var angle = baseAngle + (((float)_random.NextDouble() - 0.5f) * SpreadAngle);
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = MathUtil.FromAngle(angle) * StartSpeed * (0.5f + ((float)_random.NextDouble() * 0.5f)),
                Lifetime = Lifetime,
                Rotation = angle,
            };
        }
    }

    public float SizeAt(in Particle p) => MathUtil.Lerp(StartSize, EndSize, p.Progress);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    internal void Simulate(float dt)
    {
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsPlaying)
        {
            return;
        }

        _elapsed += dt;
        if (RatePerSecond > 0f)
        {
            _emitDebt += RatePerSecond * dt;
            var n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
        }

        if (_elapsed >= Duration)
        {
            if (Loop)
            {
                _elapsed -= Duration;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    internal override void EngineEnable()
    {
        App.Drawing.AddEmitter(this);
        if (PlayOnAwake && !Started)
        {
            Play();
        }
    }

    internal override void EngineDisable() => App.Drawing.RemoveEmitter(this);
}
