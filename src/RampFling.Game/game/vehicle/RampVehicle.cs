using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.VehicleKit;

/// <summary>
/// The kit's vehicle with the ramp game's additions: booster impulses and particles, visual wheels that spin
/// with the speed, the collider that grows at the launch, and the first ground or water contact.
/// </summary>
public class RampVehicle : VehicleController
{
    public List<GameObject> BoosterParticles = [];
    public List<Transform> DummyWheels = [];
    public float rigidVelocity;
    public Vector3 localVelocity;
    public float WheelRadius = 2.5f;
    public bool HitByGround;

    /// <summary>Air drag per second in flight, at and above <see cref="FlightDragFullSpeed"/>: it turns the
    /// booster's push into distance that grows in step with the boost strength and holds the top speed down.</summary>
    public float FlightDrag = 0.2f;

    /// <summary>Metres per second from which the air drag is whole; slower, it fades with the speed (so like air,
    /// it grows with the square of the speed), which leaves an unboosted jump its reach.</summary>
    public float FlightDragFullSpeed = 120f;

    /// <summary>Angular drag per second in flight: the vehicle holds the lip's pitch while the booster pushes.</summary>
    public float FlightAngularDrag = 8f;

    private bool flying;

    protected override void Awake()
    {
        base.Awake();
        // Boosted flights land at tens of metres a second on a thin body box.
        Rigid.ContinuousCollision = true;
        ContactAdditions.Add(static (vehicle, collision) => ((RampVehicle)vehicle).OnFirstContacts(collision));
    }

    public void ApplyExternalForce(float force)
    {
        DownForce = 25;
        Rigid.AddForce(Transform.Forward * force, ForceMode.Impulse);
    }

    public void Booster(bool showBooster)
    {
        foreach (var p in BoosterParticles)
        {
            if (p.ActiveSelf != showBooster)
                p.SetActive(showBooster);
        }
    }

    private BoxCollider? growingBox;

    /// <summary>Makes ahead the shapes the growth in flight rebuilds, so the flight allocates nothing.</summary>
    public void PrepareFlight()
    {
        growingBox ??= GetComponentInChildren<BoxCollider>(true);
        Rigid.PrepareShapes();
    }

    public void IncreaseColliderSize()
    {
        if ((growingBox ??= GetComponentInChildren<BoxCollider>(true)) is { } box)
            box.Size *= 1.25f;
    }

    protected override void OnVehicleUpdate()
    {
        rigidVelocity = Rigid.Speed;
        localVelocity = Rigid.LocalVelocity;
        var degrees = rigidVelocity * Time.DeltaTime / WheelRadius * 57.29578f;
        foreach (var wheel in DummyWheels)
            wheel.Rotate(Vector3.UnitX, degrees, Space.Self);
    }

    protected override void OnVehicleFixedUpdate()
    {
        if (!flying && RampTouchInput.Instance?.rampExit is { UseBooster: true })
        {
            flying = true;
            // Once thrown, the rider (thousands of times its seated mass) would crush the vehicle through the ground.
            if (CharacterController.Instance is { } rider)
            {
                foreach (var part in rider._allrigidbodies)
                    GameObject.Engine.Physics.IgnoreCollision(Rigid, part);
            }
            if (!HitByGround)
                Rigid.AngularDrag = FlightAngularDrag;
        }
        if (flying && !HitByGround && !Rigid.IsKinematic)
        {
            var v = Rigid.Velocity;
            var drag = FlightDrag * Math.Min(1, v.Length() / FlightDragFullSpeed);
            Rigid.AddForce(v * (-drag * Rigid.Mass));
        }
        if (RampTouchInput.Instance is not { } controls)
            return;
        controls.StepControls(this);
        if (controls.UseExternalForce)
            ApplyExternalForce(controls.barPercentage * GlobalVariables.UpgradeValues[GlobalVariables.CurrentUpgrade]);
    }

    private void OnFirstContacts(Collision collision)
    {
        if (HitByGround || collision.GameObject is not { } other)
            return;
        if (other.CompareTag("Ground"))
        {
            HitByGround = true;
            // The finish zone may have released the rider already; a second release would scale the masses again.
            if (CharacterController.Instance is { IsReleased: false } character)
                character.ReleaseCharacter();
            Log.Error("Hitted by Ground .... ");
        }
        else if (other.CompareTag("Water"))
        {
            HitByGround = true;
            KillEngine();
            Rigid.Drag = 2.5f;
            GameObject.Find(VehicleBuilder.WheelGroupName)?.SetActive(false);
            if (GetComponentInChildren<Collider>() is { } first)
                first.Enabled = false;

            // Thrown free already (by the finish zone), the rider flies on: its rest or its own water ends the
            // jump, so the empty vehicle only sinks.
            if (CharacterController.Instance is { IsReleased: true })
            {
                GameManager.Instance?.WaterSpalshParticle?.Instantiate(Transform.Position, Quaternion.Identity);
                return;
            }

            var marker = new GameObject("newCameraPoint");
            marker.Transform.Position = Transform.Position;
            GameManager.Instance?.WaterSpalshParticle?.Instantiate(marker.Transform.Position, Quaternion.Identity);
            if (CameraManager.Instance is { } cam)
            {
                cam.target = marker.Transform;
                cam.ActivateTurnCamera();
            }
            var character = CharacterController.Instance;
            if (SignBoardHandler.Instance is { } sign && Transform.ChildCount > 2 && character is not null)
                sign.SetPosition(Transform.GetChild(2).Position, MathF.Round(character.CalculateDistance).ToString(CultureInfo.InvariantCulture));
            if (GameManager.Instance?.EndJump(JumpEnding.VehicleWater, false, this) ?? true)
                JumpEvents.RaiseWater(true);
        }
    }
}
