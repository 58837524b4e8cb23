using RampFling.Engine;

/// <summary>Hands a pooled effect back 2.5 seconds after it was switched on.</summary>
public sealed class DeactivateParticle : Behaviour
{
    protected override void OnEnable() => Invoke(nameof(Deactivate), 2.5f);

    protected override void OnDisable() => CancelInvoke(nameof(Deactivate));

    private void Deactivate() => GameObject.SetActive(false);
}
