using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.VehicleKit;

/// <summary>The finish zone: a body that passes it counts as clearing the level once it comes to rest.</summary>
public sealed class FinishTrigger : Behaviour
{
    public bool triggerUsed;

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Root;
        var hasVehicle = root.GetComponent<VehicleController>() is not null;
        if (root.CompareTag("Player") && !hasVehicle && !triggerUsed)
        {
            triggerUsed = true;
            if (root.GetComponent<CharacterController>() is { } c)
                c.isTriggeredWithFinish = true;
        }
        else if (hasVehicle)
        {
            Log.Error("Ragdoll Not Activated...!");
            if (CharacterController.Instance is { } character)
            {
                // A second release would multiply the body masses by 5000 again.
                if (!character.IsReleased)
                    character.ReleaseCharacter();
                character.isTriggeredWithFinish = true;
            }
        }
    }
}

