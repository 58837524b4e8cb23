using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// The game's particle effects (dust, splash, booster flame, confetti) and the templates made of them: the pooled
/// landing dust and the splash left where something falls into water.
/// </summary>
public static class Effects
{
    /// <summary>A brown-grey puff kicked up when something lands.</summary>
    public static ParticleSettings DustPuff() => new()
    {
        MaxParticles = 40,
        Burst = 24,
        Duration = 0.1f,
        Lifetime = (0.7f, 1.3f),
        Speed = (1.2f, 3.2f),
        Spread = 80f,
        EmitRadius = 0.4f,
        Gravity = -0.05f,
        Drag = 1.8f,
        StartSize = (0.45f, 0.8f),
        EndSize = 2.6f,
        StartColors = [new(0.72f, 0.63f, 0.5f, 0.85f), new(0.62f, 0.56f, 0.47f, 0.8f), new(0.8f, 0.74f, 0.64f, 0.75f)],
        EndColor = new(1.1f, 1.1f, 1.1f, 0f),
    };

    /// <summary>White-blue spray thrown up where something hits the water.</summary>
    public static ParticleSettings WaterSplash() => new()
    {
        MaxParticles = 90,
        Burst = 70,
        Duration = 0.1f,
        Lifetime = (0.6f, 1.2f),
        Speed = (3f, 7.5f),
        Spread = 28f,
        EmitRadius = 0.5f,
        Gravity = 1f,
        Drag = 0.4f,
        StartSize = (0.15f, 0.35f),
        EndSize = 0.6f,
        StartColors = [new(0.9f, 0.96f, 1f, 0.95f), new(0.6f, 0.82f, 0.97f, 0.9f), Color.White],
        EndColor = new(1f, 1f, 1f, 0f),
    };

    /// <summary>A continuous orange-blue jet along the object's back (−Z).</summary>
    public static ParticleSettings BoosterFlame() => new()
    {
        MaxParticles = 120,
        Looping = true,
        EmissionRate = 140f,
        Lifetime = (0.18f, 0.32f),
        Speed = (7f, 10f),
        Direction = -Vector3.UnitZ,
        Spread = 7f,
        EmitRadius = 0.08f,
        StartSize = (0.35f, 0.5f),
        EndSize = 0.25f,
        StartColors = [new(1f, 0.85f, 0.4f, 1f), new(1f, 0.6f, 0.15f, 1f), new(0.55f, 0.75f, 1f, 1f)],
        EndColor = new(0.9f, 0.2f, 0.05f, 0f),
        Additive = true,
    };

    /// <summary>Bright paper flakes that burst up and flutter down.</summary>
    public static ParticleSettings Confetti() => new()
    {
        MaxParticles = 160,
        Burst = 120,
        Duration = 0.1f,
        Lifetime = (2.2f, 3.4f),
        Speed = (5f, 9f),
        Spread = 35f,
        EmitRadius = 0.3f,
        Gravity = 0.35f,
        Drag = 1.3f,
        StartSize = (0.12f, 0.2f),
        EndSize = 1f,
        StartColors =
        [
            new(0.95f, 0.26f, 0.3f), new(1f, 0.8f, 0.15f), new(0.25f, 0.75f, 0.35f),
            new(0.25f, 0.55f, 0.95f), new(0.8f, 0.35f, 0.9f), Color.White,
        ],
        EndColor = Color.White,
        Look = ParticleLook.Flake,
        MaxSpin = 540f,
    };

    public static Prefab CreateDust() => new("DustParticle", parent =>
    {
        var go = new GameObject("DustParticle", parent);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Settings = DustPuff();
        effect.PlayOnAwake = false;
        go.AddComponent<BurstOnEnable>();
        go.AddComponent<DeactivateParticle>();
        return go;
    });

    public static Prefab CreateWaterSplash() => new("WaterSplash", parent =>
    {
        var go = new GameObject("WaterSplash", parent);
        go.AddComponent<ParticleEffect>().Settings = WaterSplash();
        return go;
    });
}

/// <summary>
/// Replays its particle effect each time the object is switched on, one frame later, so a pooled copy that is
/// moved right after it is handed out bursts where it was put.
/// </summary>
public sealed class BurstOnEnable : Behaviour
{
    private ParticleEffect? effect;
    private bool pending;

    protected override void Awake() => effect = GetComponent<ParticleEffect>();

    protected override void OnEnable() => pending = true;

    protected override void Update()
    {
        if (!pending)
            return;
        pending = false;
        effect?.Play();
    }
}
