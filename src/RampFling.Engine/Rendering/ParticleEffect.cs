using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A round soft blob facing the camera: dust, smoke, spray.</summary>
    Soft,

    /// <summary>A flat spinning square: confetti.</summary>
    Flake,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
    public Color Color;

    public readonly float Life01 => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>What an effect emits: the pool, the emission and how a particle moves, grows and fades.</summary>
public sealed class ParticleSettings
{
    /// <summary>The pool: particles beyond it are not emitted. Default value: 64.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Emit for <see cref="Duration"/> seconds and start over, until stopped. Default value: false.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds of emission per play. Default value: 1.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting. Default value: 0.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Particles emitted at once when the effect plays. Default value: 0.</summary>
    public int Burst { get; set; }

    public (float Min, float Max) Lifetime { get; set; } = (0.5f, 1f);

    public (float Min, float Max) Speed { get; set; } = (1f, 2f);

    /// <summary>Main direction of emission in the object's local space. Default value: up.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees; 180 emits every way. Default value: 25.</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the object. Default value: 0.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Multiplies the world's 9.81 m/s² pull. Default value: 0.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second. Default value: 0.</summary>
    public float Drag { get; set; }

    public (float Min, float Max) StartSize { get; set; } = (0.2f, 0.3f);

    /// <summary>Size at the end of life as a multiple of the start size. Default value: 1.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Each particle starts with one of these colours, picked at random.</summary>
    public Color[] StartColors { get; set; } = [Color.White];

    /// <summary>Multiplies a particle's start colour by the end of its life; alpha 0 fades it out. Default value: transparent white.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Add light instead of covering: flames and sparks. Default value: false.</summary>
    public bool Additive { get; set; }

    public ParticleLook Look { get; set; } = ParticleLook.Soft;

    /// <summary>Largest spin in degrees per second, either way. Default value: 0.</summary>
    public float MaxSpin { get; set; }
}

/// <summary>
/// A CPU particle system with a fixed pool: playing, emitting and dying never allocate. Simulated in world
/// space on game time; the window backend draws <see cref="LiveParticles"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    // Each engine's effects draw their seeds in turn from its own count, so what another engine plays (a ghost's
    // jump flown beside this one) leaves this one's particles as they were.
    private static readonly EngineLocal<uint> SeedCounter = new(0x9E3779B9);
    private Particle[] pool = [];
    private int alive;
    private float emitClock;
    private float emitDebt;
    private uint rng;
    private bool unseen;
    private ParticleSettings settings = new();

    public ParticleSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            settings = value;
            EnsurePool();
        }
    }

    /// <summary>Start playing before the first frame, once the settings are in place. Default value: true.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || alive > 0;

    public int AliveCount => alive;

    public ReadOnlySpan<Particle> LiveParticles => pool.AsSpan(0, alive);

    /// <summary>Starts emission from the beginning (a burst fires now); live particles carry on.</summary>
    public void Play()
    {
        EnsurePool();
        IsEmitting = true;
        emitClock = 0;
        emitDebt = 0;
        Emit(settings.Burst);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
            alive = 0;
    }

    /// <summary>Emits up to <paramref name="count"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        // Nobody will draw them, and nothing else reads them.
        if (unseen)
            return;
        var s = settings;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var dir = Vector3.Transform(s.Direction.LengthSquared() > 0 ? Vector3.Normalize(s.Direction) : Vector3.UnitY, rotation);
        for (var i = 0; i < count && alive < pool.Length; i++)
        {
            ref var p = ref pool[alive++];
            p.Position = origin + (RandomInSphere() * s.EmitRadius);
            p.Velocity = RandomInCone(dir, s.Spread) * Range(s.Speed);
            p.Age = 0;
            p.Lifetime = MathF.Max(0.01f, Range(s.Lifetime));
            p.Size = Range(s.StartSize);
            p.Rotation = Next01() * 360f;
            p.Spin = ((Next01() * 2) - 1) * s.MaxSpin;
            p.Color = s.StartColors.Length == 0 ? Color.White : s.StartColors[(int)(Next01() * s.StartColors.Length) % s.StartColors.Length];
        }
    }

    /// <summary>The size and colour of a particle now, after its life's fade.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        var t = p.Life01;
        var size = p.Size * (1 + ((settings.EndSize - 1) * t));
        return (size, Color.Lerp(p.Color, p.Color * settings.EndColor, t));
    }

    protected internal override void Awake()
    {
        var seed = SeedCounter.Value + 0x6D2B79F5;
        SeedCounter.Value = seed;
        rng = seed | 1;
        unseen = GameObject.Engine.Options.EffectsUnseen;
        EnsurePool();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsEmitting)
            Play();
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(GameObject.Engine).Particles, this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.Engine).Particles.Remove(this);

    protected internal override void Update() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        var s = settings;
        if (IsEmitting)
        {
            emitClock += dt;
            emitDebt += s.EmissionRate * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            if (emitClock >= s.Duration)
            {
                if (s.Looping)
                    emitClock -= s.Duration;
                else
                    IsEmitting = false;
            }
        }
        var gravity = new Vector3(0, -9.81f * s.Gravity * dt, 0);
        var keep = MathF.Max(0, 1 - (s.Drag * dt));
        for (var i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void EnsurePool()
    {
        if (pool.Length == settings.MaxParticles)
            return;
        var bigger = new Particle[Math.Max(0, settings.MaxParticles)];
        alive = Math.Min(alive, bigger.Length);
        Array.Copy(pool, bigger, alive);
        pool = bigger;
    }

    private float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    private float Range((float Min, float Max) r) => r.Min + ((r.Max - r.Min) * Next01());

    private Vector3 RandomInSphere()
    {
        var d = RandomInCone(Vector3.UnitY, 180);
        return d * MathF.Cbrt(Next01());
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0, 180) * MathF.PI / 180f);
        var z = 1 - (Next01() * (1 - cosMax));
        var phi = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - (z * z)));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var from = Vector3.UnitZ;
        var dot = Vector3.Dot(from, axis);
        if (dot > 0.9999f)
            return local;
        if (dot < -0.9999f)
            return new Vector3(local.X, local.Y, -local.Z);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, axis)), MathF.Acos(dot));
        return Vector3.Transform(local, rot);
    }
}
