using System.Buffers;
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Emits particles from the object's position into a cone around its forward, on the game clock.
/// <see cref="IsPlaying"/> holds from <see cref="Play"/> until <see cref="Stop"/> or, when not
/// looping, until the duration is over and the last particle has died. Drawn by the window host
/// as small camera-facing squares that grow or shrink and fade towards <see cref="EndColor"/>.
/// Deactivating the object clears it; with <see cref="PlayOnAwake"/> it plays again when enabled.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // Buffers come from a shared pool and go back when the system is destroyed, so the effects of
    // a level loaded again reuse the last attempt's instead of growing new ones mid-drive.
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private double _playTime;
    private double _emitDebt;
    private uint _rng = 0x9E3779B9u;
    private RenderRegistry? _registry;

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds of emission per play when not looping.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Emitted at once on each <see cref="Play"/>.</summary>
    public int StartBurst { get; set; }

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 3f;

    /// <summary>Each particle's speed is off by up to this fraction either way.</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; null fades the start colour out.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Half-angle of the emission cone around forward, in degrees (180 = all around).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiple of 9.81 m/s² pulling down.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Damping { get; set; }

    public int MaxParticles { get; set; } = 300;

    /// <summary>Above 0, each particle is drawn as a streak along its velocity this many seconds long (rain); 0 draws squares.</summary>
    public float StretchSeconds { get; set; }

    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && (Loop || _playTime < Duration);

    /// <summary>Playing, or stopped with particles still fading out.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorAt(float progress)
    {
        var end = EndColor ?? StartColor.WithAlpha(0f);
        return Color.Lerp(StartColor, end, progress);
    }

    public float SizeAt(in Particle p) => p.Size * (1f + ((EndSizeFactor - 1f) * p.Progress));

    public void Play()
    {
        _playing = true;
        _playTime = 0;
        _emitDebt = 0;
        if (StartBurst > 0)
        {
            Emit(StartBurst);
        }
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
            {
                Grow();
            }

            var dir = Vector3.Transform(RandomInCone(SpreadAngle), rotation);
            var speed = StartSpeed * (1f + (SpeedVariation * ((Next01() * 2f) - 1f)));
            var offset = ShapeRadius > 0 ? RandomInSphere() * ShapeRadius : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = MathF.Max(StartLifetime, 1e-3f),
                Size = StartSize,
            };
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; the frame callback does this on the game clock.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var keep = MathF.Max(0f, 1f - (Damping * dt));
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_playing)
        {
            return;
        }

        if (IsEmitting)
        {
            var span = Loop ? dt : Math.Min(dt, Math.Max(0.0, Duration - _playTime));
            _emitDebt += EmissionRate * span;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }

        _playTime += dt;
        if (!Loop && _playTime >= Duration && _count == 0)
        {
            _playing = false;
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop(clear: true);

    protected internal override void OnFrame() => Simulate(Clock.DeltaTime);

    internal override void CreatedInternal()
    {
        _registry = RenderRegistry.Of(Runtime);
        _rng ^= (uint)_registry.NextSerial() * 2654435761u;
        _registry.Add(this);
    }

    internal override void DestroyedInternal()
    {
        _registry?.Remove(this);
        _count = 0;
        if (_particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(_particles);
            _particles = Array.Empty<Particle>();
        }
    }

    private void Grow()
    {
        var bigger = ArrayPool<Particle>.Shared.Rent(Math.Min(Math.Max(_particles.Length * 2, 16), Math.Max(MaxParticles, 16)));
        _particles.AsSpan(0, _count).CopyTo(bigger);
        if (_particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(_particles);
        }

        _particles = bigger;
    }

    private float Next01()
    {
        // xorshift32: particles must not draw from the game's random source.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomInCone(float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f);
        var z = 1f - (Next01() * (1f - cosMax));
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var phi = Next01() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomInSphere()
    {
        var d = RandomInCone(180f);
        return d * MathF.Cbrt(Next01());
    }
}
