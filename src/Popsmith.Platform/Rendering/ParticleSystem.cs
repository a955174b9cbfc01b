using System.Buffers;
using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float Progress => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits particles from the object's position in a cone around its forward, moves them on game time (in the
/// animation step of the frame) and lets them die at the end of their lifetime. A
/// <see cref="ParticleSystemRenderer"/> on the same object draws them as camera-facing quads. It does not
/// play by itself unless <see cref="PlayOnAwake"/> is authored on. Deactivating its object stops and clears it;
/// <see cref="Play"/> on a system that is already emitting changes nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<ParticleSystem>? _scratch;

    private static List<ParticleSystem> Scratch => _scratch ??= [];

    // The bounds the setters keep, with an upper end where a value sizes a buffer or a loop.
    [Between(0.01, 3600)]
    private float _duration = 1f;
    private bool _looping = true;
    private bool _playOnAwake;
    [Between(0, 600)]
    private float _startLifetime = 1f;
    private float _startSpeed = 2f;
    [Between(0, 1000)]
    private float _startSize = 0.1f;
    private ParticleColor _startColor = ParticleColor.Constant(Color.White);
    private float _gravityModifier;
    [Between(0, 10000)]
    private float _emissionRate = 10f;
    [Between(0, 10000)]
    private int _burstCount;
    [Between(0, 180)]
    private float _coneAngle = 25f;
    private const int InitialCapacity = 16;

    [Between(1, 10000)]
    private int _maxParticles = 200;
    private bool _fadeOut = true;
    private float _endSize = -1f;

    [NonSerialized]
    private Particle[] _particles = [];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private bool _emitting;

    [NonSerialized]
    private float _cycleTime;

    [NonSerialized]
    private float _emitDebt;

    // Each particle system draws from a generator of its own, apart from the shared random, so that showing an
    // effect never shifts the draws that choose play; seeded, it repeats on every runtime, and unlike a
    // System.Random (its seed table) it costs a toy's dozens of bursts no garbage worth speaking of.
    [NonSerialized]
    private RandomGenerator? _random;

    // A reused copy's generator, seeded afresh instead of a new one made.
    [NonSerialized]
    [KeptThroughReuse]
    private RandomGenerator? _spareRandom;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(value, 0.01f);
    }

    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Starts playing whenever the object becomes active and enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = Math.Max(value, 0f);
    }

    public float StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = value;
    }

    public float StartSize
    {
        get => _startSize;
        set => _startSize = Math.Max(value, 0f);
    }

    public ParticleColor StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>Times the world's gravity (9.81 down) that pulls the particles.</summary>
    public float GravityModifier
    {
        get => _gravityModifier;
        set => _gravityModifier = value;
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = Math.Max(value, 0f);
    }

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = Math.Max(value, 0);
    }

    /// <summary>Half-angle in degrees of the cone around the object's forward the particles leave in.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = Math.Clamp(value, 0f, 180f);
    }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(value, 1);
    }

    /// <summary>Particles fade to transparent over their lifetime.</summary>
    public bool FadeOut
    {
        get => _fadeOut;
        set => _fadeOut = value;
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its particles died.</summary>
    /// <summary>
    /// The size a particle grows (or shrinks) to by the end of its life, evenly; below 0 it keeps its start
    /// size. A single particle that swells as it fades reads as a burst spreading out.
    /// </summary>
    public float EndSize
    {
        get => _endSize;
        set => _endSize = float.IsFinite(value) ? value : -1f;
    }

    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsRunning => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) the cycle; with children, every system below plays too.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            ForEachChild(static ps => ps.PlaySelf());
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            ForEachChild(clear ? static ps => ps.StopSelf(true) : static ps => ps.StopSelf(false));
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits this many particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Moves the particles and emits for one step of game time.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        var gravity = new Vector3(0f, -Gravity * _gravityModifier, 0f);
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            if (_endSize >= 0f)
            {
                p.Size = _startSize + ((_endSize - _startSize) * p.Progress);
            }

            _particles[alive++] = p;
        }

        _count = alive;
        if (!_playing)
        {
            return;
        }

        if (_emitting)
        {
            var emitTime = deltaTime;
            if (!_looping && _cycleTime + emitTime > _duration)
            {
                emitTime = Math.Max(_duration - _cycleTime, 0f);
            }

            _emitDebt += _emissionRate * emitTime;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }

        _cycleTime += deltaTime;
        if (_cycleTime < _duration)
        {
            return;
        }

        if (_looping)
        {
            _cycleTime -= _duration * MathF.Floor(_cycleTime / _duration);
            if (_emitting)
            {
                Emit(_burstCount);
            }
        }
        else
        {
            _emitting = false;
            if (_count == 0)
            {
                _playing = false;
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();

        // The first burst usually comes in the middle of play (a burst the player sets off): its storage is made here,
        // while the object is being set up, so that emitting allocates nothing.
        _random ??= NewGenerator();
        if (_particles.Length == 0)
        {
            // Lent by the shared pool and given back when the system is destroyed: each level's toy brings
            // dozens of systems and takes them away again.
            _particles = ArrayPool<Particle>.Shared.Rent(Math.Min(InitialCapacity, _maxParticles));
        }

        Engine.Current.GetSystem<AnimationSystem>().Add(this);
        if (_playOnAwake)
        {
            Play(withChildren: false);
        }
    }

    internal override void BeforeReuse() => _spareRandom = _random ?? _spareRandom;

    /// <summary>A generator on the engine's next particle seed: the kept one of a reused copy when there is one.</summary>
    private RandomGenerator NewGenerator()
    {
        var seed = Engine.Current.NextParticleSeed();
        if (_spareRandom is not { } spare)
        {
            return new RandomGenerator(seed);
        }

        _spareRandom = null;
        spare.Seed(seed);
        return spare;
    }

    protected override void OnDestroy()
    {
        GiveBack(_particles);
        _particles = [];
        _count = 0;
        base.OnDestroy();
    }

    /// <summary>Deactivation ends the effect: a pooled effect handed out again starts afresh.</summary>
    protected override void OnDisable()
    {
        StopSelf(clear: true);
        Engine.CurrentOrNull?.FindSystem<AnimationSystem>()?.Remove(this);
        base.OnDisable();
    }

    private void PlaySelf()
    {
        if (_playing && _emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        Emit(_burstCount);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void ForEachChild(Action<ParticleSystem> action)
    {
        Scratch.Clear();
        GameObject.GetComponentsInChildren(Scratch, includeInactive: false);
        foreach (var ps in Scratch)
        {
            if (!ReferenceEquals(ps, this))
            {
                action(ps);
            }
        }

        Scratch.Clear();
    }

    private void EmitOne()
    {
        if (_count >= _maxParticles)
        {
            return;
        }

        if (_particles.Length <= _count)
        {
            var larger = ArrayPool<Particle>.Shared.Rent(Math.Min(Math.Max(InitialCapacity, _particles.Length * 2), _maxParticles));
            _particles.AsSpan(0, _count).CopyTo(larger);
            GiveBack(_particles);
            _particles = larger;
        }

        _random ??= NewGenerator();
        var direction = ConeDirection(_random);
        var t = Transform;
        _particles[_count++] = new Particle
        {
            Position = t.Position,
            Velocity = t.TransformDirection(direction) * _startSpeed,
            Age = 0f,
            Lifetime = _startLifetime,
            Size = _startSize,
            Color = _startColor.Pick(Math.Clamp(_cycleTime / _duration, 0f, 1f), _random.Value),
        };
    }

    private static void GiveBack(Particle[] particles)
    {
        if (particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(particles);
        }
    }

    private Vector3 ConeDirection(RandomGenerator random)
    {
        var angle = _coneAngle * MathF.PI / 180f * MathF.Sqrt(random.Value);
        var around = random.Value * MathF.PI * 2f;
        var sin = MathF.Sin(angle);
        return new Vector3(sin * MathF.Cos(around), sin * MathF.Sin(around), MathF.Cos(angle));
    }
}
