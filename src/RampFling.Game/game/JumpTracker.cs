using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.VehicleKit;

/// <summary>What the tracker measured of one jump, in metres, metres a second and percent.</summary>
/// <param name="LipSpeed">The vehicle's speed as it left the ramp's lip.</param>
/// <param name="BoosterUsed">How much of the booster bar the jump burned, 0 to 100.</param>
/// <param name="PeakHeight">The most the vehicle, then the thrown rider, rose over the ground below it.</param>
/// <param name="TopSpeed">The fastest the vehicle, then the thrown rider, went from the lip on.</param>
/// <param name="LandingDistance">The rider's distance from the start when it first touched down after being thrown; null when it never did.</param>
public readonly record struct JumpMeasures(float LipSpeed, float BoosterUsed, float PeakHeight, float TopSpeed, float? LandingDistance);

/// <summary>
/// Watches the scene's jump on the physics step and keeps the figures the stats page breaks it down by. It
/// only reads the vehicle, the rider and the controls: nothing it does reaches the jump.
/// </summary>
public sealed class JumpTracker : Behaviour
{
    private static readonly EngineLocal<JumpTracker?> CurrentLocal = new();

    /// <summary>A thrown rider's tracked part this low over the ground has touched down, whatever the detector says.</summary>
    private const float TouchDownHeight = 1f;

    private FlightGuide? guide;
    private bool releasedAloft;
    private Transform? riderBody;
    private Rigidbody? riderRigid;
    private bool launched;
    private bool finished;
    private float lipSpeed;
    private float boosterUsed;
    private float peakHeight;
    private float topSpeed;
    private float landingDistance = -1;

    /// <summary>The tracker of the loaded game scene, or null.</summary>
    public static JumpTracker? Current => CurrentLocal.Value;

    /// <summary>The figures so far; frozen once the jump has ended.</summary>
    public JumpMeasures Measures => new(lipSpeed, boosterUsed, peakHeight, topSpeed, landingDistance >= 0 ? landingDistance : null);

    protected override void Awake()
    {
        CurrentLocal.Value = this;
        JumpEvents.Launched += OnLaunched;
    }

    protected override void OnDestroy()
    {
        JumpEvents.Launched -= OnLaunched;
        if (CurrentLocal.Value == this)
            CurrentLocal.Value = null;
    }

    protected override void Start() => guide = GameObject.Find("Flight Guide")?.GetComponent<FlightGuide>();

    private void OnLaunched()
    {
        if (launched)
            return;
        launched = true;
        lipSpeed = VehicleSceneManager.Instance?.ActivePlayerVehicle is { } vehicle ? vehicle.Rigid.Speed : 0;
        topSpeed = lipSpeed;
    }

    protected override void FixedUpdate()
    {
        if (!launched || finished)
            return;
        if (RampTouchInput.Instance is { } controls)
            boosterUsed = Math.Clamp(100 - controls.barPercentage, 0, 100);
        // Once the jump has ended a tap on the result page could still drain the bar, and the body only lies there.
        if (GameManager.Instance is { JumpEnded: true })
        {
            finished = true;
            return;
        }
        var rider = CharacterController.Instance;
        if (rider is { IsReleased: true } && rider.Transform.ChildCount > 2)
        {
            // The part the distance is measured to and the camera follows once the rider is thrown.
            if (riderBody is null)
            {
                riderBody = rider.Transform.GetChild(2);
                riderRigid = riderBody.GameObject.GetComponent<Rigidbody>();
                // Thrown by the vehicle's landing the rider has touched down already; thrown by the finish zone it flies on.
                releasedAloft = VehicleSceneManager.Instance?.ActivePlayerVehicle is RampVehicle { HitByGround: false };
            }
            var height = Observe(riderBody.Position, riderRigid?.Speed ?? 0);
            if (landingDistance < 0 && (!releasedAloft || rider.AirTimeDetector is { isGrounded: true } || height < TouchDownHeight))
                landingDistance = rider.CalculateDistance;
        }
        else if (VehicleSceneManager.Instance?.ActivePlayerVehicle is { } vehicle)
        {
            Observe(vehicle.Transform.Position, vehicle.Rigid.Speed);
        }
    }

    /// <summary>Takes in one step's position and speed; returns the height over the ground (infinite when it cannot be told).</summary>
    private float Observe(Vector3 p, float speed)
    {
        if (float.IsFinite(speed))
            topSpeed = MathF.Max(topSpeed, speed);
        var height = guide is null ? float.PositiveInfinity : p.Y - guide.GroundHeight(p.X, p.Z);
        if (float.IsFinite(height))
            peakHeight = MathF.Max(peakHeight, height);
        return height;
    }
}
