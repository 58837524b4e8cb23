using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>The effect templates: the pooled landing dust and the splash left where something falls into water.</summary>
public static class Effects
{
    public static Prefab CreateDust() => new("DustParticle", parent =>
    {
        var go = new GameObject("DustParticle", parent);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Settings = ParticleSettings.DustPuff();
        effect.PlayOnAwake = false;
        go.AddComponent<BurstOnEnable>();
        go.AddComponent<DeactivateParticle>();
        return go;
    });

    public static Prefab CreateWaterSplash() => new("WaterSplash", parent =>
    {
        var go = new GameObject("WaterSplash", parent);
        go.AddComponent<ParticleEffect>().Settings = ParticleSettings.WaterSplash();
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
